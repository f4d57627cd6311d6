using NVorbis;

namespace Zorbel.Engine;

// The header of a clip's file (channels, rate, length), read the first time something asks.
public sealed partial class AudioClip
{
    readonly object _headerLock = new();

    /// <summary>Reads the header once; a WAV's from <paramref name="open"/> when given (the file, open at any position).</summary>
    void ReadHeader(Stream? open = null)
    {
        if (_headerRead) return;
        lock (_headerLock) ReadHeaderLocked(open);
    }

    void ReadHeaderLocked(Stream? open)
    {
        if (_headerRead) return;
        try
        {
            if (_kind == Kind.Wav) ReadWavHeader(open);
            else if (_kind == Kind.Ogg) ReadOggHeader();
        }
        catch (Exception e) { _bad = true; _why ??= $"has a header that cannot be read ({e.GetType().Name})"; }
        if (!_bad && _kind != Kind.Memory)
        {
            if (_rate is < MinFileRate or > MaxFileRate) { _bad = true; _why = $"has a sample rate of {_rate} Hz ({MinFileRate}-{MaxFileRate} Hz are played)"; }
            else if (_channels is not (1 or 2)) { _bad = true; _why = $"has {_channels} channels (one or two are played)"; }
            else if (_frames < 0 || (double)_frames / _rate > MaxSeconds) { _bad = true; _why = $"declares {(double)_frames / _rate:F0} s of sound (at most {MaxSeconds:F0} s are played)"; }
        }
        if (_bad) { _frames = 0; _channels = 0; _rate = 0; Refuse(_why ?? "is not a sound that can be played"); }
        _headerRead = true;
    }

    string? _why;

    void ReadWavHeader(Stream? open)
    {
        using var own = open == null ? RegularFile.OpenRead(file) : null;
        var s = open ?? own!;
        using var r = new BinaryReader(s, System.Text.Encoding.UTF8, leaveOpen: true);
        s.Position = 12;
        bool haveFormat = false;
        while (s.Position + 8 <= s.Length)
        {
            var id = r.ReadBytes(4);
            long size = r.ReadUInt32();
            long body = s.Position;
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                int format = r.ReadUInt16();
                _channels = r.ReadUInt16();
                _rate = (int)r.ReadUInt32();
                r.ReadUInt32(); r.ReadUInt16(); // byte rate, block align
                int bits = r.ReadUInt16();
                if (format == 0xFFFE && size >= 40)
                {
                    r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32(); // extension size, valid bits, channel mask
                    format = r.ReadUInt16(); // first two bytes of the sub-format GUID: 1 is PCM
                }
                if (format != 1 || bits != 16) { _bad = true; _why = $"is not 16-bit PCM (format {format}, {bits} bits)"; return; }
                if (_channels is not (1 or 2) || _rate <= 0) { _bad = true; _why = $"declares {_channels} channels at {_rate} Hz"; return; }
                haveFormat = true;
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                if (!haveFormat) { _bad = true; _why = "has its samples before their format"; return; }
                long avail = s.Length - body;
                // Writers that could not seek back leave the size at 0 or at its largest value.
                _dataBytes = size == 0 || size == 0xFFFFFFFF || size > avail ? avail : size;
                if (size > avail && size != 0xFFFFFFFF && _label.Length > 0)
                    Log.Once("content|" + _label, $"[warn] content/{_label} holds {avail} bytes of sound where its header says {size}; what there is plays");
                _dataOffset = body;
                _frames = _dataBytes / (2 * _channels);
                return;
            }
            s.Position = body + size + (size & 1);
        }
        _bad = true;
        _why = "has no sound data";
    }

    void ReadOggHeader()
    {
        using var v = new VorbisReader(RegularFile.OpenRead(file), closeOnDispose: true);
        _channels = v.Channels;
        _rate = v.SampleRate;
        _frames = v.TotalSamples;
        if (_channels is not (1 or 2) || _rate <= 0 || _frames <= 0) { _bad = true; _why = $"declares {_channels} channels at {_rate} Hz, {_frames} samples"; }
    }
}
