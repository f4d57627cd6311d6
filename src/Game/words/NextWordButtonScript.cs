using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The "next word" button of the word scene: hidden (not drawn, not pressable) until the word
/// of this visit has been spoken, which is when the word index moves on. Then it swoops in from
/// the right edge with an overshoot and keeps gently pulsing, so the eye goes to it.
/// </summary>
public class NextWordButtonScript : Behaviour
{
    /// <summary>How far to the right of its place the arrow starts its swoop, in units.</summary>
    public float swoopFrom = 4f;
    /// <summary>Seconds of the swoop.</summary>
    public float swoopTime = 0.7f;

    int _wordAtStart;
    bool _shown;

    protected override void Start()
    {
        _wordAtStart = General.WordsCurrentWord;
        Show(false);
    }

    protected override void Update()
    {
        if (!_shown && General.WordsCurrentWord != _wordAtStart)
        {
            Show(true);
            Arrive();
        }
    }

    void Show(bool on)
    {
        _shown = on;
        var r = GetComponent<Renderer>();
        if (r != null) r.enabled = on;
        var c = GetComponent<Collider2D>();
        if (c != null) c.enabled = on;
    }

    void Arrive()
    {
        var p = transform.position;
        float x = p.X;
        transform.position = new System.Numerics.Vector3(x + swoopFrom, p.Y, p.Z);
        transform.rotation = 40f;
        Tween.MoveTo(gameObject, x: x).Over(swoopTime).Ease(Ease.OutBack);
        Tween.RotateTo(gameObject, 0f).Over(swoopTime).Ease(Ease.OutBack).Then(nameof(pulse));
    }

    /// <summary>After the swoop: a slow pulse, a little bigger and back, for as long as it waits.</summary>
    public void pulse()
    {
        var s = transform.localScale;
        Tween.ScaleTo(gameObject, x: s.X * 1.12f, y: s.Y * 1.12f).Over(0.55f).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong);
    }
}
