using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// Plays a clip: volume (clamped to 0..1), pitch, loop, play, play after a delay, play once,
/// pause, stop.
///
/// <see cref="Play"/> restarts the clip from the beginning, except right after
/// <see cref="Pause"/>, when it resumes where the sound stood. One-shots play over the clip and
/// belong to the source: <see cref="Stop"/> and <see cref="Pause"/> act on them too, and
/// <see cref="isPlaying"/> counts them. Volume and pitch changes reach the playing sound in the
/// same frame (tweens change them every frame). A source stops when it stops taking part in the
/// world (its object deactivated or destroyed); the music object that survives scene loads is
/// never deactivated, so its source plays on. A missing clip plays nothing.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    float _volume = 1f;
    float _pitch = 1f;
    /// <summary>Volume 0..1; larger values play at full volume, negative ones at none.</summary>
    public float volume { get => _volume; set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>
    /// Playback rate: 1 as recorded, 2 an octave up and twice as fast, 0.5 an octave down. The
    /// device goes one octave either way, so the rate is held within 0.5..2 when played.
    /// </summary>
    public float pitch { get => _pitch; set => _pitch = value; }
    public bool loop;
    /// <summary>Which volume the source follows: effects (the default), music or voice.</summary>
    public AudioGroup group = AudioGroup.Effects;
    /// <summary>Starts playing when the component first becomes live.</summary>
    public bool playOnAwake;

    Voice? _main;
    int _mainId;
    bool _pausedByPause;
    bool _awakePlayed;

    public const float MinSpeed = 0.5f, MaxSpeed = 2f;
    internal static float Speed(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinSpeed, MaxSpeed);

    /// <summary>The audio of this source's world.</summary>
    AudioSystem? Device => (world as IAudioWorld)?.audio;

    internal Voice? mainVoice => main;
    Voice? main => _main != null && _main.inUse && _main.id == _mainId ? _main : null;

    /// <summary>True while the clip or a one-shot of this source plays, or a delayed play waits; false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            var sys = Device;
            return sys != null && sys.AnyPlaying(this);
        }
    }

    /// <summary>Seconds into the clip (0 when it is not playing or still waits for its delay).</summary>
    public float time { get { var m = main; return m == null || !m.started ? 0f : (float)m.position; } }

    /// <summary>Plays the clip from the beginning; after <see cref="Pause"/> it resumes instead.</summary>
    public void Play()
    {
        var sys = Device;
        if (sys == null) return;
        if (_pausedByPause)
        {
            _pausedByPause = false;
            sys.ResumeAll(this);
            if (main != null) return;
        }
        StartMain(sys, 0);
    }

    /// <summary>Plays the clip from the beginning once the given seconds of frame time have passed.</summary>
    public void PlayDelayed(float seconds)
    {
        var sys = Device;
        if (sys == null) return;
        StartMain(sys, Math.Max(0f, seconds));
    }

    void StartMain(AudioSystem sys, float delay)
    {
        _pausedByPause = false;
        if (main is { } old) sys.End(old);
        _main = null;
        if (clip == null || !live) return;
        var v = sys.Rent();
        v.clip = clip;
        v.owner = this;
        v.kind = VoiceKind.Play;
        v.scale = 1f;
        v.position = 0;
        v.startAt = Time.time + delay;
        v.SyncFromOwner();
        _main = v;
        _mainId = v.id;
        if (delay <= 0) sys.Start(v);
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var sys = Device;
        if (sys == null || clip == null || !live) return;
        var v = sys.Rent();
        v.clip = clip;
        v.owner = this;
        v.kind = VoiceKind.OneShot;
        v.scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        v.position = 0;
        v.loop = false;
        v.startAt = Time.time;
        v.SyncFromOwner();
        sys.Start(v);
    }

    /// <summary>Pauses the clip and the one-shots; <see cref="Play"/> resumes them.</summary>
    public void Pause()
    {
        var sys = Device;
        if (sys == null) return;
        _pausedByPause = true;
        sys.PauseAll(this);
    }

    /// <summary>Resumes after <see cref="Pause"/> (Play does the same).</summary>
    public void UnPause()
    {
        var sys = Device;
        if (sys == null) return;
        _pausedByPause = false;
        sys.ResumeAll(this);
    }

    /// <summary>Stops the clip, its one-shots and a waiting delayed play.</summary>
    public void Stop()
    {
        _pausedByPause = false;
        _main = null;
        Device?.EndAll(this);
    }

    /// <summary>Plays a clip once; the sound outlives whoever asked for it. Heard at the same
    /// volume wherever the point is: there is no fall-off with distance.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        var sys = (RunningWorld.current as IAudioWorld)?.audio;
        if (sys == null || clip == null) return;
        var v = sys.Rent();
        v.clip = clip;
        v.owner = null;
        v.kind = VoiceKind.Point;
        v.scale = 1f;
        v.gain = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        v.speed = 1f;
        v.position = 0;
        v.loop = false;
        v.startAt = Time.time;
        sys.Start(v);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && !_awakePlayed)
        {
            _awakePlayed = true;
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component original)
    {
        // The copy plays nothing of the original's; it plays on awake like a new source.
        _main = null;
        _mainId = 0;
        _pausedByPause = false;
        _awakePlayed = false;
    }
}
