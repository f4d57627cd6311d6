using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The real device: each scenario runs in a child process (<see cref="AudioDeviceProbe"/>)
/// whose OpenAL writes its mixed output to a WAV file, which the test then reads back.
///
/// Timing tolerance: a delayed sound starts in the first frame its delay has passed, so it may
/// land up to one frame (1/60 s) late. On top of that the mixer applies a play at the start of
/// its next period (256 samples at 48 kHz, 5.3 ms: recorded onsets fall on multiples of it), so
/// each onset moves by up to a period, and the child's frame pacing jitters by a millisecond or
/// so. Measured gaps between two onsets are 111 or 112 periods for the 112.5 of 0.6 s. The
/// interval is therefore checked to 0.6 s, minus 12 ms, plus one frame and 12 ms.
/// The child paces its frames to the wall clock, so CI runs these alone, with nothing else of
/// the run beside them (the trait below is what it selects them by).
/// </summary>
[Trait("Clock", "wall")]
public sealed class AudioDeviceTests : IDisposable
{
    const int Rate = 44100;
    readonly AudioTestContent _content = new();
    readonly ITestOutputHelper _out;

    public AudioDeviceTests(ITestOutputHelper output)
    {
        _out = output;
        _content.Wav("marker", AudioTestContent.Tone(0.05f, 2000f));
        _content.Wav("tone", AudioTestContent.Tone(0.3f, 440f));
        _content.Wav("chirp", AudioTestContent.Chirp(2f, 300f, 1500f));
        _content.Wav("music", AudioTestContent.Tone(1f, 440f, channels: 2), channels: 2);
        _content.Wav("high", AudioTestContent.Tone(1f, 10000f));
        var word = Path.Combine(ContentStore.Locate().root, "resources", "letters", "s_word_monkey.wav");
        if (File.Exists(word)) _content.Raw("letters/s_word_monkey", ".wav", File.ReadAllBytes(word));
        else _content.Wav("letters/s_word_monkey", AudioTestContent.Chirp(0.68f, 200f, 900f));
    }

    public void Dispose() => _content.Dispose();

    // ---- running the child -------------------------------------------------------------------

    internal static readonly Lazy<string?> WaveBackendMissing = new(() =>
    {
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture != System.Runtime.InteropServices.Architecture.X64)
            return "the real-device tests use OpenAL Soft's wave backend as shipped by MonoGame for Linux x64";
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libopenal.so");
        if (!File.Exists(lib)) return $"no OpenAL library at {lib}";
        using var content = new AudioTestContent();
        var (code, _, err, wav) = RunWithWaveBackend("open", content.root);
        if (code == AudioDeviceProbe.NoDevice) return "OpenAL Soft's wave backend did not open a device: " + err.Trim();
        if (code != 0) return $"the audio probe could not run (exit {code}): {err.Trim()}";
        if (!File.Exists(wav)) return "the wave backend wrote no file";
        return null;
    });

    static (int code, string stdout, string stderr) RunProbe(string scenario, string contentDir, IDictionary<string, string?> env)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var dll = typeof(AudioDeviceProbe).Assembly.Location;
        var psi = new ProcessStartInfo(host, ["exec", dll, "audio-probe", scenario, contentDir])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException($"audio probe '{scenario}' hung"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    static (int code, string stdout, string stderr, string wav) RunWithWaveBackend(string scenario, string contentDir)
    {
        var dir = Path.Combine(contentDir, "recording");
        Directory.CreateDirectory(dir);
        var wav = Path.Combine(dir, scenario + ".wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nfrequency=48000\nperiod_size=256\nperiods=3\n\n[wave]\nfile={wav}\n");
        var (code, o, e) = RunProbe(scenario, contentDir, new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null });
        return (code, o, e, wav);
    }

    Recording Record(string scenario) => Record(scenario, out _);

    Recording Record(string scenario, out string stdout)
    {
        (int code, stdout, string stderr, string wav) = RunWithWaveBackend(scenario, _content.root);
        _out.WriteLine(stdout);
        Assert.True(code == 0, $"probe '{scenario}' exited {code}: {stderr}");
        var rec = Recording.Read(wav);
        _out.WriteLine($"recorded {rec.samples.Length / (double)rec.rate:0.000} s at {rec.rate} Hz");
        return rec;
    }

    /// <summary>
    /// When the probe asked for the sound, in the recording's time (from the device's opening):
    /// how long the probe took to get there depends on the machine's load, not on the game.
    /// </summary>
    static double AskedAt(string stdout)
    {
        var line = stdout.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("asked=", StringComparison.Ordinal));
        Assert.True(line != null, "the probe did not say when it asked for the sound");
        return double.Parse(line["asked=".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- the recordings ----------------------------------------------------------------------

    [WaveBackendFact]
    public void A_play_delayed_by_0_6_s_sounds_0_6_s_after_a_sound_started_in_the_same_frame()
    {
        var rec = Record("delay");
        var bursts = rec.Bursts();
        _out.WriteLine(string.Join(", ", bursts.Select(b => $"{b.start:0.0000}-{b.end:0.0000}")));
        Assert.Equal(2, bursts.Count);
        double gap = bursts[1].start - bursts[0].start;
        // Within a frame of 0.6 s, give or take one period of the mixer.
        Assert.InRange(gap, 0.6 - 1 / 60.0, 0.6 + 1 / 60.0 + 0.012);
        Assert.InRange(bursts[1].end - bursts[1].start, 0.28, 0.32);
        Assert.InRange(rec.Frequency(bursts[1].start + 0.1, 0.1), 430, 450);
    }

    [WaveBackendFact]
    public void A_sound_whose_clip_is_still_decoding_starts_as_soon_as_it_is_done_and_plays_whole()
    {
        var rec = Record("late-decode", out var stdout);
        var bursts = rec.Bursts();
        _out.WriteLine(string.Join(", ", bursts.Select(b => $"{b.start:0.0000}-{b.end:0.0000}")));
        var b = Assert.Single(bursts);
        Assert.InRange(b.end - b.start, 0.28, 0.32);
        // It may start a few frames after it was asked for, never silent.
        double asked = AskedAt(stdout);
        Assert.InRange(b.start, asked - 0.03, asked + 0.12);
    }

    [WaveBackendFact]
    public void Starting_a_sound_again_or_a_decoded_one_for_the_first_time_allocates_nothing_and_each_is_heard()
    {
        var (code, stdout, stderr, wav) = RunWithWaveBackend("reuse", _content.root);
        _out.WriteLine(stdout);
        Assert.True(code == 0, $"probe 'reuse' exited {code}: {stderr}");
        Assert.Contains("bytes=0", stdout);
        var bursts = Recording.Read(wav).Bursts();
        _out.WriteLine(string.Join(", ", bursts.Select(b => $"{b.start:0.000}-{b.end:0.000}")));
        // The first tone, three more 25 frames apart, then the short marker.
        Assert.Equal(5, bursts.Count);
        for (int i = 0; i < 4; i++) Assert.InRange(bursts[i].end - bursts[i].start, 0.28, 0.32);
        Assert.InRange(bursts[4].end - bursts[4].start, 0.03, 0.07);
        Assert.InRange(bursts[2].start - bursts[1].start, 25 / 60.0 - 0.02, 25 / 60.0 + 0.02);
    }

    [Fact]
    public void The_sound_lists_of_monogame_that_get_room_up_front_are_found()
    {
        // Without them three sounds started together grow MonoGame's lists in a frame of play.
        Assert.True(AudioSystem.canGiveDeviceRoom);
    }

    [WaveBackendFact]
    public void A_sound_asked_for_with_a_delay_is_made_ready_while_it_waits_and_its_start_allocates_nothing()
    {
        var (code, stdout, stderr, wav) = RunWithWaveBackend("reuse-delayed", _content.root);
        _out.WriteLine(stdout);
        Assert.True(code == 0, $"probe 'reuse-delayed' exited {code}: {stderr}");
        Assert.Contains("bytes=0", stdout);
        var bursts = Recording.Read(wav).Bursts();
        var tone = Assert.Single(bursts);
        Assert.InRange(tone.end - tone.start, 0.28, 0.32);
    }

    [WaveBackendFact]
    public void A_sound_handed_to_the_device_ahead_plays_whole_when_played_and_so_does_one_whose_hand_over_was_cut_short()
    {
        foreach (var scenario in new[] { "ahead", "ahead-hurried" })
        {
            var rec = Record(scenario, out var stdout);
            var bursts = rec.Bursts();
            _out.WriteLine($"{scenario}: " + string.Join(", ", bursts.Select(b => $"{b.start:0.0000}-{b.end:0.0000}")));
            var b = Assert.Single(bursts);
            Assert.InRange(b.end - b.start, 0.28, 0.32);
            // As the sound still decoding above.
            double asked = AskedAt(stdout);
            Assert.InRange(b.start, asked - 0.03, asked + 0.12);
        }
    }

    [WaveBackendFact]
    public void Volume_3_plays_as_loud_as_volume_1_and_volume_half_at_half_the_amplitude()
    {
        var rec = Record("volume");
        var bursts = rec.Bursts();
        _out.WriteLine(string.Join(", ", bursts.Select(b => $"{b.start:0.000}-{b.end:0.000}")));
        Assert.Equal(3, bursts.Count);
        double[] rms = bursts.Select(b => rec.Rms(b.start + 0.05, 0.2)).ToArray();
        _out.WriteLine("rms " + string.Join(", ", rms.Select(r => r.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture))));
        Assert.InRange(rms[0] / rms[1], 0.98, 1.02);
        Assert.InRange(rms[2] / rms[1], 0.47, 0.53);
    }

    [WaveBackendFact]
    public void Pause_and_play_continue_the_sound_where_it_stood()
    {
        var rec = Record("pause");
        var bursts = rec.Bursts();
        _out.WriteLine(string.Join(", ", bursts.Select(b => $"{b.start:0.000}-{b.end:0.000}")));
        Assert.Equal(2, bursts.Count);
        // The chirp rises from 300 Hz to 1500 Hz over 2 s: paused 0.8 s in, near 780 Hz.
        double before = rec.Frequency(bursts[0].end - 0.05, 0.04);
        double after = rec.Frequency(bursts[1].start + 0.01, 0.04);
        _out.WriteLine($"before the pause {before:0} Hz, after {after:0} Hz");
        Assert.InRange(before, 700, 860);
        Assert.InRange(after / before, 0.95, 1.08);
        Assert.InRange(bursts[1].start - bursts[0].end, 0.45, 0.55);
        double played = (bursts[0].end - bursts[0].start) + (bursts[1].end - bursts[1].start);
        Assert.InRange(played, 1.95, 2.05);
    }

    [WaveBackendFact]
    public void Long_clips_stream_without_gaps_and_loop()
    {
        bool ogg = _content.Ogg("song", 1f, 660f);
        var rec = Record("stream");
        var bursts = rec.Bursts();
        _out.WriteLine(string.Join(", ", bursts.Select(b => $"{b.start:0.000}-{b.end:0.000}")));
        Assert.Equal(ogg ? 2 : 1, bursts.Count);
        // The looping 1 s clip plays until the stop before frame 150, 149 frames after its start.
        var m = bursts[0];
        Assert.InRange(m.end - m.start, 149 / 60.0 - 0.015, 149 / 60.0 + 0.015);
        Assert.InRange(rec.Frequency(m.start + 0.5, 0.2), 430, 450);
        Assert.InRange(rec.Frequency(m.start + 1.9, 0.2), 430, 450);
        Assert.True(rec.QuietestWindow(m.start + 0.02, m.end - 0.02, 0.005) > 0.05, "a gap inside the streamed music");
        if (ogg)
        {
            var o = bursts[1];
            Assert.InRange(o.end - o.start, 0.97, 1.03);
            Assert.InRange(rec.Frequency(o.start + 0.3, 0.3), 650, 670);
        }
    }

    [WaveBackendFact]
    public void The_music_ducks_about_10_dB_under_a_spoken_word_and_comes_back_after_it()
    {
        var rec = Record("duck");
        // The music starts in the first frame; the word (0.68 s) 60 frames later.
        double music = rec.Bursts()[0].start, word = music + 60 / 60.0, end = word + 0.68;
        double before = rec.ToneDb(10000, word - 0.6, 0.5);
        double early = rec.ToneDb(10000, word + 0.1, 0.05);
        double during = rec.ToneDb(10000, word + 0.12, 0.5);
        double after = rec.ToneDb(10000, end + 0.55, 0.5);
        _out.WriteLine($"music at 10 kHz: before {before:0.0} dB, 0.10-0.15 s into the word {early:0.0} dB, during {during:0.0} dB, 0.55 s after it {after:0.0} dB");
        Assert.InRange(before - during, 8, 12);
        Assert.InRange(before - early, 8, 12);
        Assert.InRange(after - before, -1, 1);
    }

    [Fact]
    public void With_no_device_the_game_runs_silent_and_nothing_throws()
    {
        var (code, stdout, stderr) = RunProbe("nodevice", _content.root,
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-backend", ["ALSOFT_CONF"] = null });
        _out.WriteLine(stdout);
        _out.WriteLine(stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("silent=True", stdout);
        Assert.Contains("log=5 musicPlaying=True tonePlaying=False", stdout);
    }

    /// <summary>The mixed output as written by the wave backend: channel 0 as floats.</summary>
    sealed class Recording
    {
        public float[] samples = [];
        public int rate;

        public static Recording Read(string path)
        {
            // The recording ends with the process: the header's size is not filled in.
            var bytes = File.ReadAllBytes(path);
            var info = Zorbel.Testing.Wav.Read(bytes, "recording");
            return new Recording { samples = Zorbel.Testing.Wav.Samples(bytes, info, info.dataToEnd, channel: 0, name: "recording"), rate = info.rate };
        }

        /// <summary>Stretches of sound separated by at least 40 ms of silence, in seconds.</summary>
        public List<(double start, double end)> Bursts(float threshold = 0.02f)
        {
            var list = new List<(double, double)>();
            int gapSamples = rate * 40 / 1000;
            int start = -1, last = -1;
            for (int i = 0; i < samples.Length; i++)
            {
                if (MathF.Abs(samples[i]) < threshold) continue;
                if (start >= 0 && i - last > gapSamples) { list.Add((start / (double)rate, (last + 1) / (double)rate)); start = -1; }
                if (start < 0) start = i;
                last = i;
            }
            if (start >= 0) list.Add((start / (double)rate, (last + 1) / (double)rate));
            return list;
        }

        public double Rms(double from, double seconds)
        {
            int a = (int)(from * rate), n = (int)(seconds * rate);
            double sum = 0;
            for (int i = a; i < a + n; i++) sum += samples[i] * (double)samples[i];
            return Math.Sqrt(sum / n);
        }

        /// <summary>Frequency by upward zero crossings over a window.</summary>
        public double Frequency(double from, double seconds)
        {
            int a = (int)(from * rate), n = (int)(seconds * rate);
            int first = -1, lastCross = -1, crossings = 0;
            for (int i = a + 1; i < a + n; i++)
            {
                if (samples[i - 1] < 0 && samples[i] >= 0)
                {
                    if (first < 0) first = i; else crossings++;
                    lastCross = i;
                }
            }
            return crossings == 0 ? 0 : crossings * (double)rate / (lastCross - first);
        }

        /// <summary>Level of one frequency over a window (the amplitude of its sine, in dB), whatever else sounds.</summary>
        public double ToneDb(double hz, double from, double seconds)
        {
            int a = (int)(from * rate), n = (int)(seconds * rate);
            double re = 0, im = 0;
            for (int i = a; i < a + n; i++)
            {
                double ph = 2 * Math.PI * hz * i / rate;
                re += samples[i] * Math.Cos(ph);
                im += samples[i] * Math.Sin(ph);
            }
            return 20 * Math.Log10(2 * Math.Sqrt(re * re + im * im) / n);
        }

        /// <summary>The smallest RMS of any window of the given length inside the range.</summary>
        public double QuietestWindow(double from, double to, double window)
        {
            double min = double.MaxValue;
            for (double t = from; t + window <= to; t += window) min = Math.Min(min, Rms(t, window));
            return min;
        }
    }
}
