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
    /// <summary>
    /// The longest line, in characters, the text's place holds at its size (0: any); a language
    /// whose longest line is longer gets the text smaller in proportion, so it stays on its card.
    /// </summary>
    public int fitChars;

    float _size = -1;

    protected override void Awake() => Apply();

    /// <summary>Sets the text and font from the run's language.</summary>
    public void Apply()
    {
        var t = GetComponent<TextRenderer>();
        if (t == null || key.Length == 0) return;
        var lang = Language.Current(world);
        if (_size < 0) _size = t.size;
        t.text = lang.Text(key);
        t.font = lang.font;
        t.size = Fit(_size, t.text, fitChars);
    }

    /// <summary>The size at which the text's longest line takes no more characters' room than <paramref name="fitChars"/> at <paramref name="size"/>.</summary>
    public static float Fit(float size, string text, int fitChars)
    {
        if (fitChars <= 0) return size;
        int longest = text.Split('\n').Max(l => l.Length);
        return longest > fitChars ? size * fitChars / longest : size;
    }
}
