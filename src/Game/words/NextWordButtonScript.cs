using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The "next word" button of the word scene: hidden (not drawn, not pressable) until the word
/// of this visit has been spoken, which is when the word index moves on.
/// </summary>
public class NextWordButtonScript : Behaviour
{
    int _wordAtStart;
    bool _shown;

    protected override void Start()
    {
        _wordAtStart = General.WordsCurrentWord;
        Show(false);
    }

    protected override void Update()
    {
        if (!_shown && General.WordsCurrentWord != _wordAtStart) Show(true);
    }

    void Show(bool on)
    {
        _shown = on;
        var r = GetComponent<Renderer>();
        if (r != null) r.enabled = on;
        var c = GetComponent<Collider2D>();
        if (c != null) c.enabled = on;
    }
}
