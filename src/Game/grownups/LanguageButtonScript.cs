using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// One language of the about page's list, by its own name: pressed, it asks the grown-ups' check
/// and switches the run to that language (its word list from the first word); the page is opened
/// again in it. Nothing is stored: the next run starts from the locale again.
/// </summary>
public class LanguageButtonScript : Behaviour
{
    /// <summary>The language's code ("de").</summary>
    public string code = "";
    /// <summary>The scene shown again after the switch.</summary>
    public string sceneName = "scene_about";

    protected override void Start()
    {
        var t = GetComponent<TextRenderer>();
        if (t == null) return;
        // A right-to-left name in the order it is drawn; the language being played stands out.
        t.text = Language.Visual(t.text);
        if (code == Language.Current(world).code && Color.TryParseHex("#c2185b", out var c)) t.color = c;
    }

    protected override void OnPointerDown()
    {
        if (code.Length == 0 || code == Language.Current(world).code) return;
        ParentalGate.Ask("change the language", () =>
        {
            Language.Switch(code);
            Scenes.LoadScene(sceneName);
        });
    }
}
