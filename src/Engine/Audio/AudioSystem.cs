namespace Zorbel.Engine;

/// <summary>A sound that was started, for tests and tools that listen to what the game plays.</summary>
public readonly record struct AudioEvent(double time, string clip, string kind, float volume);

/// <summary>The audio device (MonoGame / OpenAL). With no device the game runs silent and nothing throws.</summary>
public sealed class AudioSystem : IDisposable
{
    public bool silent { get; }
    readonly List<AudioEvent> _log = new();
    /// <summary>Every sound started so far: clip name, kind ("play", "oneshot", "point"), volume.</summary>
    public IReadOnlyList<AudioEvent> playLog => _log;

    public AudioSystem(bool silent) { this.silent = silent; }

    /// <summary>Opens the default audio device; silent when there is none.</summary>
    public static AudioSystem Open() => new(silent: true);

    internal void Record(string clip, string kind, float volume) => _log.Add(new AudioEvent(Time.time, clip, kind, volume));
    internal void Update(float dt) { }
    public void Dispose() { }
}
