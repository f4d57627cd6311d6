using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The picture of the music button: <see cref="offSprite"/> while the background music ("song")
/// is paused, <see cref="onSprite"/> while it plays (or where there is no music object). The
/// button's press is <see cref="ButtonScript"/>'s; this only shows what it did.
/// </summary>
public class MusicIconScript : Behaviour
{
    public Sprite? onSprite;
    public Sprite? offSprite;

    AudioSource? _song;
    SpriteRenderer? _renderer;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Show();
    }

    protected override void LateUpdate() => Show();

    void Show()
    {
        if (_renderer == null) return;
        if (_song == null || !_song.isAlive) _song = GameObject.Find("song")?.GetComponent<AudioSource>();
        bool on = _song == null || _song.isPlaying;
        var wanted = on ? onSprite : offSprite;
        if (wanted != null && _renderer.sprite != wanted) _renderer.sprite = wanted;
    }
}
