using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// A text of the run's language on the object's text renderer: the catalogue's text for
/// <see cref="key"/> ("about.title"), in the language's fonts, set when the object starts. The scene
/// keeps the English text, which shows if the catalogue lacks the key.
/// </summary>
public class LocalTextScript : Behaviour
{
    public string key = "";

    protected override void Awake() => Apply();

    /// <summary>Sets the text and font from the run's language.</summary>
    public void Apply()
    {
        var t = GetComponent<TextRenderer>();
        if (t == null || key.Length == 0) return;
        var lang = Language.Current(world);
        t.text = lang.Text(key);
        t.font = lang.font;
    }
}
