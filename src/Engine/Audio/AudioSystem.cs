using Microsoft.Xna.Framework.Audio;

namespace Zorbel.Engine;

/// <summary>
/// The audio device (MonoGame on OpenAL) and the bookkeeping of every playing sound.
///
/// The bookkeeping is the same with and without a device: each voice keeps its own position,
/// advanced by the frame time times its pitch, and ends when a non-looping clip's length has
/// passed. A silent system (no device, or <c>new AudioSystem(silent: true)</c> in tests) simply
/// makes no sound, so headless tests see exactly what the game would do with a device. Nothing
/// here throws: a device that fails midway makes the system fall silent.
///
/// Limits, so that a toddler hammering a button cannot pile up sounds: at most
/// <see cref="MaxVoices"/> voices sound at once (a new one drops the oldest one-shot; when only
/// sources' own clips are playing, a new one-shot is not started, a source's clip always is),
/// and one clip starts as a one-shot at most <see cref="MaxRepeatsPerWindow"/> times within
/// <see cref="RepeatWindowSeconds"/>. <see cref="playLog"/> still lists every sound the game
/// started, kept quiet by a limit or not.
/// </summary>
public sealed partial class AudioSystem : IDisposable
{
    public const int MaxVoices = 24;
    public const int MaxRepeatsPerWindow = 4;
    public const double RepeatWindowSeconds = 0.05;
    /// <summary>Frames per buffer handed to a streaming voice, and how many buffers stay queued.</summary>
    internal const int StreamBufferFrames = 4096, StreamQueuedBuffers = 3;

    public bool silent { get; private set; }
    readonly List<AudioEvent> _log = new(LogCapacity);
    /// <summary>
    /// Every sound started so far, oldest first: clip name, kind ("play", "oneshot", "point"),
    /// volume. It holds the last <see cref="LogCapacity"/> at most: past that the oldest half is
    /// dropped, so a long session neither grows it without end nor allocates for it (its room is
    /// taken at once: a sound started in play adds to it without allocating; 2048 events stay
    /// under the large-object size, so the many worlds of a test run make no large objects).
    /// </summary>
    public IReadOnlyList<AudioEvent> playLog => _log;
    public const int LogCapacity = 2048;

    // Room for every voice that may sound, taken up front: starting a sound in play allocates nothing.
    readonly List<Voice> _voices = new(VoiceRoom);
    readonly Stack<Voice> _free = new(VoiceRoom);
    readonly List<Voice> _scratch = new(VoiceRoom);
    readonly List<Drain> _draining = new(VoiceRoom);
    /// <summary>Voices made up front (more than sound at once: sources' waiting plays and the voice that is dropped for a new one).</summary>
    const int VoiceRoom = MaxVoices * 2;
    /// <summary>Longest a finished voice may run on at the device.</summary>
    const double MaxDrainSeconds = 0.5;

    readonly record struct Drain(SoundEffectInstance device, SoundEffect? effect, AudioClip.ClipStream? stream, double until);
    readonly HashSet<AudioClip> _decoded = new(ClipRoom);
    byte[]? _streamBuffer;
    long _order;
    bool _disposed;

    public AudioSystem(bool silent)
    {
        this.silent = silent;
        for (int i = 0; i < VoiceRoom; i++) _free.Push(new Voice());
    }

    float _musicVolume = 1f, _effectsVolume = 1f, _duckDb;
    /// <summary>The music's volume, 0..1, over each source's own.</summary>
    public float musicVolume { get => _musicVolume; set => _musicVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>The volume of effects and voices, 0..1, over each source's own.</summary>
    public float effectsVolume { get => _effectsVolume; set => _effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>How far the music is lowered now, in decibels (0, or down to <see cref="AudioMix.DuckDb"/> while a voice sounds).</summary>
    public float musicDuckDb => _duckDb;

    /// <summary>The gain a voice is given at the device: its own times its group's volume (and the duck, for music).</summary>
    internal float MixGain(Voice v) => Math.Clamp(v.gain * (v.group == AudioGroup.Music
        ? _musicVolume * AudioMix.DbToGain(_duckDb) : _effectsVolume), 0f, 1f);

    /// <summary>The gain the source's clip is heard at now (0 when it does not play): tests and tools.</summary>
    public float HeardGain(AudioSource source)
    {
        var v = source.mainVoice;
        return v == null || !v.started || v.paused ? 0f : MixGain(v);
    }

    void Duck(float dt)
    {
        bool speaking = false;
        foreach (var v in _voices)
            if (v.started && !v.paused && v.group == AudioGroup.Voice) { speaking = true; break; }
        float target = speaking ? AudioMix.DuckDb : 0f;
        if (target < _duckDb) _duckDb = Math.Max(target, _duckDb + AudioMix.DuckDb / AudioMix.DuckAttackSeconds * dt);
        else if (target > _duckDb) _duckDb = Math.Min(target, _duckDb - AudioMix.DuckDb / AudioMix.DuckReleaseSeconds * dt);
    }

    /// <summary>
    /// Opens the default audio device; a silent system when there is none (MonoGame throws
    /// NoAudioHardwareException then) or the device fails to start in any other way.
    /// </summary>
    public static AudioSystem Open()
    {
        try
        {
            // Any use of the sound classes opens OpenAL; a tiny silent sound proves the device works.
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            return new AudioSystem(silent: false);
        }
        catch (Exception e)
        {
            Log.Once("audio|open", $"[audio] no audio device ({e.GetType().Name}: {e.Message}); the game runs silent");
            return new AudioSystem(silent: true);
        }
    }

    /// <summary>Voices sounding now (started, not paused, not ended); waiting delayed plays do not count.</summary>
    public int voiceCount
    {
        get { int n = 0; foreach (var v in _voices) if (v.started && !v.paused) n++; return n; }
    }

    internal void Record(string clip, string kind, float volume)
    {
        if (_log.Count == LogCapacity) _log.RemoveRange(0, LogCapacity / 2);
        _log.Add(new AudioEvent(Time.time, clip, kind, volume));
    }

    /// <summary>Clears <see cref="playLog"/> (tests that look at one stretch of play).</summary>
    public void ClearLog() => _log.Clear();

    static string KindName(VoiceKind k) => k switch { VoiceKind.OneShot => "oneshot", VoiceKind.Point => "point", _ => "play" };

    // ---- voices ------------------------------------------------------------------------------

    /// <summary>A voice handed out and not yet ended; its id changes when it is reused.</summary>
    internal Voice Rent()
    {
        var v = _free.Count > 0 ? _free.Pop() : new Voice();
        v.id++;
        v.inUse = true;
        _voices.Add(v);
        return v;
    }

    /// <summary>Starts a voice now: records it, applies the limits and opens its device voice.</summary>
    internal void Start(Voice v)
    {
        v.started = true;
        v.startedAt = Time.time;
        v.group = AudioMix.isVoiceClip?.Invoke(v.clip.name) == true ? AudioGroup.Voice : v.owner?.group ?? AudioGroup.Effects;
        v.order = ++_order;
        Record(v.clip.name, KindName(v.kind), v.gain);
        if (v.kind != VoiceKind.Play)
        {
            int recent = 0;
            foreach (var o in _voices)
                if (o != v && o.started && o.clip == v.clip && o.kind != VoiceKind.Play && v.startedAt - o.startedAt < RepeatWindowSeconds) recent++;
            if (recent >= MaxRepeatsPerWindow) { End(v); return; }
        }
        if (voiceCount > MaxVoices)
        {
            Voice? oldest = null;
            foreach (var o in _voices)
                if (o != v && o.started && !o.paused && o.kind != VoiceKind.Play && (oldest == null || o.order < oldest.order)) oldest = o;
            if (oldest != null) End(oldest);
            else if (v.kind != VoiceKind.Play) { End(v); return; }
        }
        if (v.clip.length <= 0) { End(v); return; }
        if (!silent) OpenDevice(v);
    }

    /// <summary>
    /// Ends a voice and returns it to the pool. A voice that ran to its end lets its device
    /// voice finish (<paramref name="drain"/>): the device may have started a little after the
    /// frame that started it (a first decode, a slow frame), and cutting it at the bookkeeping's
    /// end would clip its last moments.
    /// </summary>
    internal void End(Voice v, bool drain = false)
    {
        if (!v.inUse) return;
        if (drain && v.device != null)
        {
            _draining.Add(new Drain(v.device, v.deviceEffect, v.stream, Time.time + MaxDrainSeconds));
            v.device = null;
            v.deviceEffect = null;
            v.stream = null;
        }
        CloseDevice(v);
        v.inUse = false;
        v.started = false;
        v.paused = false;
        v.owner = null;
        v.clip = null!;
        // By reference: List.Remove's first use makes the type's equality comparer, in a frame of play.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_voices[i], v)) { _voices.RemoveAt(i); break; }
        _free.Push(v);
    }

    internal void Pause(Voice v)
    {
        if (v.paused) return;
        v.paused = true;
        if (v.device == null) return;
        try { v.device.Pause(); } catch (Exception e) { DeviceFailed(e); }
    }

    internal void Resume(Voice v)
    {
        if (!v.paused) return;
        v.paused = false;
        if (v.device == null) return;
        try { v.device.Resume(); } catch (Exception e) { DeviceFailed(e); }
    }

    /// <summary>Ends every voice of the source: its clip and its one-shots.</summary>
    internal void EndAll(AudioSource owner)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count && _voices[i].owner == owner) End(_voices[i]);
    }

    internal void PauseAll(AudioSource owner)
    {
        foreach (var v in _voices) if (v.owner == owner) Pause(v);
    }

    internal void ResumeAll(AudioSource owner)
    {
        foreach (var v in _voices) if (v.owner == owner) Resume(v);
    }

    internal bool AnyPlaying(AudioSource owner)
    {
        foreach (var v in _voices) if (v.owner == owner && !v.paused) return true;
        return false;
    }

    /// <summary>Called by the world every frame after tweens: delayed starts, positions, ends, streams.</summary>
    internal void Update(float dt)
    {
        if (_disposed) return;
        if (!decoding.IsEmpty) SoundsAhead();
        Duck(dt);
        bool streaming = false;
        // Starting a voice can end others (the voice limit): walk a copy.
        _scratch.Clear();
        _scratch.AddRange(_voices);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var v = _scratch[i];
            if (!v.inUse) continue;
            if (v.owner != null) v.SyncFromOwner();
            if (v.paused) continue;
            if (!v.started)
            {
                if (Time.time + 1e-6 < v.startAt) continue;
                // It starts in this frame and has not played any of it yet.
                Start(v);
            }
            else
            {
                v.position += dt * v.speed;
                float len = v.clip.length;
                if (v.position >= len)
                {
                    if (v.loop && len > 0) v.position %= len;
                    else { End(v, drain: true); continue; }
                }
            }
            if (!v.inUse) continue;
            if (v.device == null && !silent) OpenWhenDecoded(v);
            ApplyToDevice(v);
            if (v.stream != null) streaming = true;
        }
        _scratch.Clear();
        if ((streaming || _draining.Count > 0) && !silent) FeedStreams();
        if (_draining.Count > 0) ReapDrained();
    }
}
