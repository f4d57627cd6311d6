namespace Zorbel.Engine;

/// <summary>A sound: 16-bit PCM from WAV, or Ogg Vorbis.</summary>
public sealed class AudioClip
{
    public string name { get; }
    internal string file { get; }
    AudioClip(string name, string file) { this.name = name; this.file = file; }

    internal static AudioClip? LoadResource(ContentStore store, string path)
    {
        foreach (var ext in new[] { ".wav", ".ogg" })
        {
            var f = store.ResourcePath(path, ext);
            if (File.Exists(f)) return new AudioClip(path, f);
        }
        return null;
    }
}
