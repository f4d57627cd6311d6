using Microsoft.Xna.Framework.Audio;
using NVorbis;

namespace Zorbel.Engine;

/// <summary>
/// A sound: 16-bit PCM from WAV (mono or stereo, any rate), or Ogg Vorbis.
///
/// Loading a resource checks the file's signature and reads a WAV's header (channels, rate,
/// length) from the same open file; an Ogg's header is read the first time something asks for
/// it. The samples are decoded the first time the clip plays on a real device, so a scene full
/// of clips loads fast and headless runs never decode a sample. Clips longer than
/// <see cref="StreamAboveSeconds"/> are never decoded whole: they are streamed to the device a
/// little every frame. A file that turns out not to decode plays silence and has length 0.
///
/// What a file may declare is bounded: 8 to 192 kHz, one or two channels, at most ten minutes,
/// and a clip decoded whole at most <see cref="MaxDecodedBytes"/>. Decoding runs on a worker
/// thread (started when the clip loads in a window); a file that breaks a bound or does not
/// decode is logged once, naming it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The device sound belongs to the audio system's device: ReleaseDevice frees it when the device closes.")]
public sealed partial class AudioClip
{
    /// <summary>
    /// Clips longer than this are streamed instead of decoded whole. A minute of music decoded
    /// whole takes 5 MB (mono, 44.1 kHz) and plays without a byte allocated per frame; the device's
    /// streaming takes back its played buffers with a new array each time.
    /// </summary>
    public const float StreamAboveSeconds = 60f;
    /// <summary>The threshold in force; device tests lower it to stream short clips.</summary>
    internal static float streamThreshold = StreamAboveSeconds;
    /// <summary>The rates the device takes directly; others are resampled to the nearest end.</summary>
    internal const int MinDeviceRate = 8000, MaxDeviceRate = 48000;
    /// <summary>The sample rates a file may declare.</summary>
    public const int MinFileRate = 8000, MaxFileRate = 192000;
    /// <summary>The longest clip, in seconds.</summary>
    public const float MaxSeconds = 600f;
    /// <summary>The most a clip decoded whole may take (16-bit samples, after resampling).</summary>
    public const long MaxDecodedBytes = 64L << 20;
    /// <summary>How long a first play waits for a decode still under way; after that the voice starts as soon as it is done.</summary>
    internal static int decodeWaitMs = 20;

    enum Kind { Wav, Ogg, Memory }

    public string name { get; }
    internal string file { get; }
    /// <summary>The file relative to content/, for messages ("" for clips made in memory).</summary>
    readonly string _label = "";
    readonly Kind _kind;
    Task<byte[]?>? _decoding;

    // Header, read on demand.
    bool _headerRead, _bad;
    int _channels, _rate;
    long _frames;
    long _dataOffset, _dataBytes; // WAV only

    // Decoded samples (real device only).
    short[]? _pcm;
    SoundEffect? _effect;
    bool _decodeFailed;

    AudioClip(string name, string file, Kind kind) { this.name = name; this.file = file; _kind = kind; }
    AudioClip(string name, string file, Kind kind, string label) : this(name, file, kind) { _label = label; }

    void Refuse(string reason)
    {
        if (_label.Length > 0) ContentStore.Fail(_label, reason);
    }

    /// <summary>A clip made from interleaved samples in -1..1 (tests, generated sounds).</summary>
    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var clip = new AudioClip(name, "", Kind.Memory)
        {
            _headerRead = true, _channels = channels, _rate = frequency, _frames = samples.Length / channels,
        };
        clip._pcm = ToPcm16(samples, samples.Length - samples.Length % channels);
        return clip;
    }

    /// <summary>Length in seconds (0 when the file does not decode).</summary>
    public float length { get { ReadHeader(); return _rate > 0 ? (float)((double)_frames / _rate) : 0f; } }
    /// <summary>Samples per second per channel, as stored in the file.</summary>
    public int frequency { get { ReadHeader(); return _rate; } }
    public int channels { get { ReadHeader(); return _channels; } }
    /// <summary>Sample frames (one sample per channel) in the clip.</summary>
    public long samples { get { ReadHeader(); return _frames; } }

    /// <summary>False when the file turned out not to decode; such a clip plays silence.</summary>
    public bool isValid { get { ReadHeader(); return !_bad && !_decodeFailed; } }

    /// <summary>Long clips at a rate the device takes are streamed rather than decoded whole.</summary>
    internal bool streamed
    {
        get
        {
            ReadHeader();
            return !_bad && _kind != Kind.Memory && length > streamThreshold && _rate is >= MinDeviceRate and <= MaxDeviceRate;
        }
    }

    // The content store reads sounds through LoadResource (it knows nothing of this layer).
    static AudioClip() => ContentStore.AddReader(typeof(AudioClip), LoadResource);

    internal static AudioClip? LoadResource(ContentStore store, string path)
    {
        foreach (var (ext, kind) in new[] { (".wav", Kind.Wav), (".ogg", Kind.Ogg) })
        {
            var rel = ContentStore.ResourceFile(path, ext);
            if (!store.Exists(rel)) continue;
            if (!store.Trusted(rel)) return null;
            var f = store.FullPath(rel);
            // The signature and the size here, and a WAV's header from the same open file (a few
            // bytes already read with the signature): read at the first play instead, it would
            // open the file in a frame of play whenever the decode on a worker (which reads it
            // too) has not got to it yet, as on a busy machine. An Ogg's header waits until it is
            // needed (its reader sets up the codec).
            byte[] head = new byte[12];
            var clip = new AudioClip(path, f, kind, rel);
            using (var s = RegularFile.OpenRead(f))
            {
                long size = s.Length;
                int n = s.ReadAtLeast(head, 12, throwOnEndOfStream: false);
                if (size > ContentStore.MaxSoundBytes)
                {
                    ContentStore.Fail(rel, $"is {size} bytes, more than the {ContentStore.MaxSoundBytes} a sound may hold");
                    return null;
                }
                bool ok = kind == Kind.Wav
                    ? n == 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8)
                    : n >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8);
                if (!ok) { ContentStore.Fail(rel, kind == Kind.Wav ? "is not a WAV file" : "is not an Ogg file"); return null; }
                if (kind == Kind.Wav) clip.ReadHeader(s);
            }
            if (store.decodeOnLoad) clip.Prepare();
            else if (store.checkDecoding) store.AddDecodeCheck(clip.CheckInBackground());
            return clip;
        }
        return null;
    }

    // ---- decoding (real device only) -----------------------------------------------------------

    /// <summary>
    /// The whole clip as a device sound; none when it does not decode, or when its decode (on a
    /// worker thread) is not done within a moment, in which case a later play gets it.
    /// </summary>
    internal SoundEffect? Effect()
    {
        if (_effect != null || _decodeFailed) return _effect;
        ReadHeader();
        if (_bad) { _decodeFailed = true; return null; }
        Prepare();
        var task = _decoding!;
        if (!task.Wait(decodeWaitMs)) return null;
        _decoding = null;
        var bytes = task.Result;
        if (bytes == null) { _decodeFailed = true; return null; }
        try
        {
            int rate = Math.Clamp(_rate, MinDeviceRate, MaxDeviceRate);
            _effect = new SoundEffect(bytes, rate, _channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            _pcm = _kind == Kind.Memory ? _pcm : null;
        }
        catch (Exception) { _decodeFailed = true; _effect = null; Refuse("could not be handed to the sound device"); }
        return _effect;
    }

    /// <summary>True while the clip's decode for the device is under way (a voice waits for it rather than staying silent).</summary>
    internal bool decodePending => _effect == null && !_decodeFailed && _decoding != null;
    /// <summary>True when a decode that was under way has finished, well or not (the next <see cref="Effect"/> does not wait).</summary>
    internal bool decodeDone => _decoding is { IsCompleted: true };

    /// <summary>Starts decoding the whole clip for the device on a worker thread (clips that are streamed need none).</summary>
    internal void Prepare()
    {
        if (_effect != null || _decodeFailed || _decoding != null) return;
        _decoding = Task.Run(() =>
        {
            ReadHeader();
            return _bad || streamed ? null : DeviceBytes();
        });
        AudioSystem.decoding.Enqueue(this);
    }

    /// <summary>Decodes on a worker thread only to see that the clip decodes (logged once if not); keeps nothing.</summary>
    internal Task CheckInBackground()
    {
        return Task.Run(() =>
        {
            ReadHeader();
            if (_bad) return;
            if (streamed)
            {
                using var s = OpenStream();
                var buf = new byte[AudioSystem.StreamBufferFrames * 4];
                long total = 0;
                try { int n; while ((n = s?.Read(buf) ?? 0) > 0) total += n; }
                catch (Exception e) { Refuse($"does not decode ({e.GetType().Name})"); }
            }
            else if (DeviceBytes() == null) _decodeFailed = true;
        });
    }

    /// <summary>The clip as 16-bit PCM bytes at a rate the device takes; null (logged) when it does not decode or is too long.</summary>
    byte[]? DeviceBytes()
    {
        try
        {
            int to = Math.Clamp(_rate, MinDeviceRate, MaxDeviceRate);
            long outBytes = _frames * to / Math.Max(_rate, 1) * 2 * _channels;
            if (_frames * 2L * _channels > MaxDecodedBytes || outBytes > MaxDecodedBytes)
            {
                Refuse($"is too long to be played whole at {_rate} Hz");
                return null;
            }
            // A WAV file at a rate the device takes is already what the device wants: read once, no copies.
            if (_pcm == null && _kind == Kind.Wav && _rate == to) return ReadWavData();
            var pcm = _pcm ?? DecodeAll();
            if (_rate != to) pcm = Resample(pcm, _channels, _rate, to);
            var bytes = new byte[pcm.Length * 2];
            Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
            return bytes;
        }
        catch (Exception e)
        {
            Refuse($"does not decode ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Drops the device sound (the audio system closes); the clip decodes again if played later.</summary>
    internal void ReleaseDevice()
    {
        try { _effect?.Dispose(); } catch (Exception) { }
        _effect = null;
    }

    /// <summary>The WAV file's 16-bit samples as they stand in the file.</summary>
    byte[] ReadWavData()
    {
        var bytes = new byte[_frames * 2 * _channels];
        using var s = RegularFile.OpenRead(file);
        s.Position = _dataOffset;
        s.ReadExactly(bytes);
        return bytes;
    }

    short[] DecodeAll()
    {
        if (_kind == Kind.Wav)
        {
            var bytes = ReadWavData();
            var pcm = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, pcm, 0, bytes.Length);
            return pcm;
        }
        using var v = new VorbisReader(RegularFile.OpenRead(file), closeOnDispose: true);
        var all = new float[_frames * _channels];
        int got = 0;
        while (got < all.Length)
        {
            int n = v.ReadSamples(all, got, all.Length - got);
            if (n <= 0) break;
            got += n;
        }
        return ToPcm16(all, got);
    }

    static short[] ToPcm16(float[] samples, int count)
    {
        var pcm = new short[count];
        for (int i = 0; i < count; i++) pcm[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
        return pcm;
    }

    /// <summary>Linear resampling, for rates the device does not take.</summary>
    static short[] Resample(short[] pcm, int channels, int from, int to)
    {
        long frames = pcm.Length / channels;
        long outFrames = frames * to / from;
        var res = new short[outFrames * channels];
        for (long i = 0; i < outFrames; i++)
        {
            double src = (double)i * from / to;
            long a = (long)src;
            long b = Math.Min(a + 1, frames - 1);
            double t = src - a;
            for (int c = 0; c < channels; c++)
                res[i * channels + c] = (short)Math.Round(pcm[a * channels + c] * (1 - t) + pcm[b * channels + c] * t);
        }
        return res;
    }

    /// <summary>A reader of the clip's samples from the start, for streaming; none when it does not decode.</summary>
    internal ClipStream? OpenStream()
    {
        ReadHeader();
        if (_bad) return null;
        try { return new ClipStream(this); } catch (Exception) { return null; }
    }

    /// <summary>Reads a streamed clip as 16-bit PCM bytes, buffer by buffer, and rewinds for loops.</summary>
    internal sealed class ClipStream : IDisposable
    {
        readonly AudioClip _clip;
        readonly FileStream? _wav;
        readonly VorbisReader? _ogg;
        readonly float[]? _floats;
        long _wavRead;

        public int channels => _clip._channels;
        public int rate => _clip._rate;

        public ClipStream(AudioClip clip)
        {
            _clip = clip;
            if (clip._kind == Kind.Wav)
            {
                _wav = RegularFile.OpenRead(clip.file, 1 << 16);
                _wav.Position = clip._dataOffset;
            }
            else
            {
                _ogg = new VorbisReader(RegularFile.OpenRead(clip.file), closeOnDispose: true);
                _floats = new float[AudioSystem.StreamBufferFrames * clip._channels];
            }
        }

        /// <summary>Fills the buffer with up to its length of whole frames; returns the bytes written (0 at the end).</summary>
        public int Read(byte[] into)
        {
            int frameBytes = 2 * channels;
            int maxFrames = into.Length / frameBytes;
            if (_wav != null)
            {
                long left = _clip._dataBytes - _wavRead;
                int want = (int)Math.Min(left / frameBytes, maxFrames) * frameBytes;
                int got = 0;
                while (got < want)
                {
                    int n = _wav.Read(into, got, want - got);
                    if (n <= 0) break;
                    got += n;
                }
                got -= got % frameBytes;
                _wavRead += got;
                return got;
            }
            int samples = Math.Min(maxFrames * channels, _floats!.Length);
            int read = _ogg!.ReadSamples(_floats, 0, samples);
            read -= read % channels;
            for (int i = 0; i < read; i++)
            {
                short v = (short)Math.Clamp(MathF.Round(_floats[i] * 32767f), -32768f, 32767f);
                into[2 * i] = (byte)v;
                into[2 * i + 1] = (byte)(v >> 8);
            }
            return read * 2;
        }

        public void Rewind()
        {
            if (_wav != null) { _wav.Position = _clip._dataOffset; _wavRead = 0; }
            else _ogg!.SamplePosition = 0;
        }

        public void Dispose()
        {
            _wav?.Dispose();
            _ogg?.Dispose();
        }
    }

    public override string ToString() => name;
}
