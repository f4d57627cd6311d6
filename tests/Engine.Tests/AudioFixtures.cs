namespace Zorbel.Engine.Tests;

/// <summary>A throw-away content folder with generated sounds (and scenes) for audio tests.</summary>
public sealed class AudioTestContent : IDisposable
{
    public string root { get; }
    public ContentStore store { get; }

    public AudioTestContent()
    {
        root = Path.Combine(Path.GetTempPath(), "zorbel-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "resources"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        store = new ContentStore(root);
    }

    public string PathOf(string resource, string ext) => Path.Combine(root, "resources", resource + ext);

    /// <summary>Writes a 16-bit PCM WAV of interleaved samples in -1..1.</summary>
    public string Wav(string resource, float[] samples, int channels = 1, int rate = 44100)
    {
        var path = PathOf(resource, ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, WavBytes(samples, channels, rate));
        return path;
    }

    public void Raw(string resource, string ext, byte[] bytes)
    {
        var path = PathOf(resource, ext);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Scene(string name, string json) => File.WriteAllText(Path.Combine(root, "scenes", name + ".json"), json);

    public static byte[] WavBytes(float[] samples, int channels, int rate, int bits = 16, int format = 1, uint? dataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytesPer = bits / 8;
        int data = samples.Length * bytesPer;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("data"u8); w.Write(dataSize ?? (uint)data);
        foreach (var s in samples)
        {
            if (bits == 16) w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32768, 32767));
            else w.Write((byte)Math.Clamp(128 + s * 127, 0, 255));
        }
        return ms.ToArray();
    }

    /// <summary>A sine tone, mono (or the same in both channels).</summary>
    public static float[] Tone(float seconds, float hz, float amplitude = 0.5f, int rate = 44100, int channels = 1)
    {
        int n = (int)(seconds * rate);
        var s = new float[n * channels];
        for (int i = 0; i < n; i++)
        {
            float v = amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate);
            for (int c = 0; c < channels; c++) s[i * channels + c] = v;
        }
        return s;
    }

    /// <summary>A tone whose frequency rises linearly from f0 to f1 over its length.</summary>
    public static float[] Chirp(float seconds, float f0, float f1, float amplitude = 0.5f, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = f0 + (f1 - f0) * i / n;
            phase += 2 * Math.PI * f / rate;
            s[i] = amplitude * (float)Math.Sin(phase);
        }
        return s;
    }

    /// <summary>Makes an Ogg Vorbis file with sox; false when sox (with Vorbis) is not installed.</summary>
    public bool Ogg(string resource, float seconds, float hz, int rate = 44100, int channels = 1)
    {
        var path = PathOf(resource, ".ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sox",
                ["-n", "-r", rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c", channels.ToString(System.Globalization.CultureInfo.InvariantCulture), path, "synth", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "sine", hz.ToString(System.Globalization.CultureInfo.InvariantCulture), "vol", "0.5"])
            { RedirectStandardError = true, RedirectStandardOutput = true });
            if (p == null) return false;
            p.WaitForExit(20000);
            return p.ExitCode == 0 && File.Exists(path);
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
