using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The picture of the word: hidden while the child places the letters; when the completed word
/// is spoken, the word's own picture (its catalogue's, "words/pic_bee") pops up above it with a bounce and
/// then bobs gently.
/// </summary>
public class WordPictureScript : Behaviour
{
    /// <summary>Seconds of the pop.</summary>
    public float popTime = 0.6f;
    /// <summary>The picture is fitted into a square of this many units.</summary>
    public float size = 2.8f;
    /// <summary>How far it bobs up and down afterwards, in units.</summary>
    public float bob = 0.18f;
    /// <summary>The word this visit is about (index into the word list), taken at start.</summary>
    public int wordIndex;
    /// <summary>The picture has been shown.</summary>
    public bool shown;

    Vector3 _restScale;
    WordsScript? _words;

    protected override void Start()
    {
        wordIndex = General.WordsCurrentWord;
        _restScale = transform.localScale;
        _words = GameObject.Find("WordsController")?.GetComponent<WordsScript>();
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.enabled = false;
    }

    protected override void Update()
    {
        if (shown || _words == null) return;
        // Spoken: completed in this visit and the countdown to the spoken word is over.
        if (!_words.Talk || _words.IsTimingAnimation) return;
        shown = true;
        var r = GetComponent<SpriteRenderer>();
        if (r != null)
        {
            var picture = Resources.Load<Sprite>(_words.PictureOf(wordIndex));
            r.sprite = picture;
            r.enabled = true;
            if (picture != null)
            {
                float fit = size / MathF.Max(picture.size.X, picture.size.Y);
                _restScale = new Vector3(fit, fit, 1);
            }
        }
        transform.localScale = new Vector3(_restScale.X * 0.05f, _restScale.Y * 0.05f, _restScale.Z);
        Tween.ScaleTo(gameObject, x: _restScale.X, y: _restScale.Y).Over(popTime).Ease(Ease.OutBack).Then(nameof(startBob));
    }

    /// <summary>After the pop: a gentle bob for as long as the picture is shown.</summary>
    public void startBob()
    {
        Tween.MoveTo(gameObject, y: transform.position.Y + bob).Over(0.9f).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong);
    }
}
