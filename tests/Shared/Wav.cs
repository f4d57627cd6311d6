using System.Text;

namespace Zorbel.Testing;

/// <summary>
/// The one RIFF/WAVE reader of the tests and benchmarks: finds chunks (to damage a field on
/// purpose) and reads PCM or float samples. OpenAL Soft's wave writer fills in its sizes only
/// when the device closes, so a recording may claim 0 bytes of data, or more than the file
/// holds, while it is still being written: <see cref="Info.dataToEnd"/> is what is there.
/// </summary>
internal static class Wav
{
    /// <summary>The format chunk and where the samples lie.</summary>
    internal readonly record struct Info(int format, int channels, int rate, int bits, int dataStart, int dataLength, int dataToEnd)
    {
        public int frameBytes => channels * bits / 8;
    }

    /// <summary>The whole file, also while another process still writes it.</summary>
    public static byte[] ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[f.Length];
        int n = 0, r;
        while (n < bytes.Length && (r = f.Read(bytes, n, bytes.Length - n)) > 0) n += r;
        if (n < bytes.Length) Array.Resize(ref bytes, n);
        return bytes;
    }

    /// <summary>The offset of the header of the first chunk with this id (at its four letters).</summary>
    public static int FindChunk(byte[] b, string id)
    {
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            uint size = BitConverter.ToUInt32(b, pos + 4);
            if (Ascii(b, pos) == id) return pos;
            pos += 8 + (int)Math.Min(size + (size & 1), (uint)(b.Length - pos - 8));
        }
        throw new InvalidDataException($"no {id.Trim()} chunk");
    }

    /// <summary>The format and the data chunk of a RIFF/WAVE file (WAVE_FORMAT_EXTENSIBLE read
    /// through its sub-format). The data's length is the header's, unless it says 0 or more than
    /// there is.</summary>
    public static Info Read(byte[] b, string name = "wav")
    {
        if (b.Length < 12 || Ascii(b, 0) != "RIFF" || Ascii(b, 8) != "WAVE")
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            string id = Ascii(b, pos);
            uint size = BitConverter.ToUInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                if (format == 0xFFFE && size >= 40) format = BitConverter.ToUInt16(b, body + 24); // the sub-format's first two bytes
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException($"{name}: data before fmt");
                int toEnd = b.Length - body;
                int length = size == 0 || size > toEnd ? toEnd : (int)size;
                return new Info(format, channels, rate, bits, body, length, toEnd);
            }
            pos = body + (int)Math.Min(size + (size & 1), (uint)(b.Length - body));
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }

    /// <summary>The samples in -1..1 of <paramref name="length"/> bytes of data: one channel, or
    /// all channels averaged (channel -1).</summary>
    public static float[] Samples(byte[] b, Info info, int length, int channel = -1, string name = "wav")
    {
        int bytesPerSample = info.bits / 8;
        int frame = bytesPerSample * info.channels;
        int frames = frame == 0 ? 0 : length / frame;
        var output = new float[frames];
        int first = channel < 0 ? 0 : channel, last = channel < 0 ? info.channels - 1 : channel;
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = first; c <= last; c++)
            {
                int o = info.dataStart + i * frame + c * bytesPerSample;
                sum += (info.format, info.bits) switch
                {
                    (3, 32) => BitConverter.ToSingle(b, o),
                    (1, 16) => BitConverter.ToInt16(b, o) / 32768f,
                    (1, 8) => (b[o] - 128) / 128f,
                    (1, 24) => (b[o] | (b[o + 1] << 8) | ((sbyte)b[o + 2] << 16)) / 8388608f,
                    (1, 32) => BitConverter.ToInt32(b, o) / 2147483648f,
                    _ => throw new InvalidDataException($"{name}: unsupported sample format {info.format}/{info.bits} bits"),
                };
            }
            output[i] = sum / (last - first + 1);
        }
        return output;
    }

    static string Ascii(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);
}
