namespace Zorbel.ContentBuilder.Audio;

/// <summary>16-bit PCM mono WAV at 44100 Hz, written and read by hand so the bytes depend only on
/// the samples.</summary>
public static class Wav
{
    public const int Rate = 44100;

    public static byte[] Encode(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples)
        {
            var v = Math.Clamp((int)MathF.Round(s * 32767f), -32767, 32767);
            w.Write((short)v);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a 16-bit PCM WAV (any rate, first channel) into floats; returns its rate.</summary>
    public static (float[] Samples, int Rate) Decode(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not RIFF");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not WAVE");
        int channels = 1, rate = Rate, bits = 16;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var len = r.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                if (fmt != 1 || bits != 16) throw new InvalidDataException("only 16-bit PCM");
                r.BaseStream.Position += len - 16;
            }
            else if (id == "data")
            {
                if (len < 0 || len > r.BaseStream.Length - r.BaseStream.Position) len = (int)(r.BaseStream.Length - r.BaseStream.Position);
                int frames = len / (2 * channels);
                var res = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    res[i] = r.ReadInt16() / 32768f;
                    for (int c = 1; c < channels; c++) r.ReadInt16();
                }
                return (res, rate);
            }
            else r.BaseStream.Position += len + (len & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
