using Xunit;

namespace Zorbel.WindowTests;

/// <summary>
/// The ear of the play-through: reading the game's recording and finding a clip in it over the
/// music. Small fixtures made from the game's own sounds.
/// </summary>
public sealed class RecordingTests
{
    static Sound Content(string path) => Sound.ReadWav(Places.Resource(path));

    /// <summary>A mix at 8 kHz: the theme music at half volume with a clip added at a time.</summary>
    static Sound Mix(double seconds, params (string clip, double at, float volume)[] clips) =>
        MixFrom(12345, seconds, clips);

    static Sound A(string clip) => Content(clip).ForAnalysis();
    static Sound A(Sound s)
    {
        var y = new float[s.samples.Length];
        for (int i = 1; i < y.Length; i++) y[i] = s.samples[i] - 0.95f * s.samples[i - 1];
        return new Sound(y, s.rate);
    }

    [Fact]
    public void A_clip_over_the_music_is_found_where_it_starts_and_not_where_it_is_absent()
    {
        // The horn plays at 0.3 over music at 0.5, as at the start of the drive.
        var mix = A(Mix(6, ("car_horn2", 2.345, 0.3f), ("sfx/click", 4.5, 1f)));
        var horn = ClipFinder.Find(mix, A("car_horn2"), 1.0, 3.5);
        Assert.InRange(horn.time, 2.345 - 0.002, 2.345 + 0.002);
        Assert.True(horn.score > 0.7, $"horn score {horn.score:F2}");

        var click = ClipFinder.Find(mix, A("sfx/click"), 4.0, 5.0);
        Assert.InRange(click.time, 4.5 - 0.002, 4.5 + 0.002);
        Assert.True(click.score > 0.9, $"click score {click.score:F2}");

        // Where they do not play, neither scores near the cut-off of the play-through.
        Assert.True(ClipFinder.Find(mix, A("car_horn2"), 3.5, 4.4).score < 0.4);
        Assert.True(ClipFinder.Find(mix, A("sfx/cheer"), 0, 3.5).score < 0.4);
        Assert.True(ClipFinder.Find(mix, A("sfx/click"), 0.2, 2.2).score < RoadSession.HeardScore);
    }

    [Fact]
    public void The_big_trucks_low_horn_is_told_from_the_other_horn_in_every_bar_of_the_tune()
    {
        // The drive's check: the big truck's opening scores at least 0.3, and twice what the other
        // horn's opening scores there. Its opening sits where the tune is loudest, so it scores
        // lower than the other horn, and by how much depends on the bar under it.
        var truck = A("truck_horn1").Slice(0, 0.5);
        var other = A("car_horn2").Slice(0, 0.4);
        (double truck, double other) Judge(Sound mix) =>
            (ClipFinder.Find(mix, truck, 0.7, 2.0).score, ClipFinder.Find(mix, other, 0.7, 2.0).score);
        static bool Heard((double truck, double other) s) => SmallHandsSession.TruckHornHeard(s.truck, s.other);

        var music = Content("music/theme");
        int bars = 0;
        for (double bar = 0; bar + 3 < music.duration; bar += 1.7, bars++)
        {
            var withTruck = Judge(A(MixAt(bar, 3, ("truck_horn1", 1.2, 0.3f))));
            var withOther = Judge(A(MixAt(bar, 3, ("car_horn2", 1.2, 0.3f))));
            Assert.True(Heard(withTruck), $"tune at {bar:F1} s, the big truck's horn: {withTruck}");
            Assert.False(Heard(withOther), $"tune at {bar:F1} s, the other horn: {withOther}");
        }
        Assert.True(bars >= 10);
    }

    [Fact]
    public void The_horn_of_most_vehicles_is_heard_at_every_moment_of_the_tune_and_not_where_it_does_not_play()
    {
        // The drives' check: the horn at 0.3 under the music scores at least HornScore where it
        // plays; under the tune's loudest bars it scores 0.59. Over the tune alone, or where the
        // big truck's horn plays instead, it scores at most 0.22.
        var horn = A("car_horn2");
        double Score(Sound mix) => ClipFinder.Find(A(mix), horn, 0.7, 2.0).score;
        var music = Content("music/theme");
        int moments = 0;
        for (double from = 0; from + 3 < music.duration; from += 0.3, moments++)
        {
            double heard = Score(MixAt(from, 3, ("car_horn2", 1.2, 0.3f)));
            double alone = Score(MixAt(from, 3));
            double truck = Score(MixAt(from, 3, ("truck_horn1", 1.2, 0.3f)));
            Assert.True(heard >= RoadSession.HornScore + 0.1, $"tune at {from:F1} s, the horn: {heard:F2}");
            Assert.True(Math.Max(alone, truck) <= RoadSession.HornScore - 0.15, $"tune at {from:F1} s, no horn {alone:F2}, the big truck's {truck:F2}");
        }
        Assert.True(moments >= 100);
    }

    static readonly Lazy<Sound> Theme = new(() => Content("music/theme").Resample(Sound.AnalysisRate));

    /// <summary>As <see cref="Mix"/>, with the tune from the given second.</summary>
    static Sound MixAt(double from, double seconds, params (string clip, double at, float volume)[] clips) =>
        MixFrom((int)(from * Sound.AnalysisRate), seconds, clips);

    static Sound MixFrom(int skip, double seconds, (string clip, double at, float volume)[] clips)
    {
        var music = Theme.Value;
        var mix = new float[(int)(seconds * Sound.AnalysisRate)];
        for (int i = 0; i < mix.Length; i++) mix[i] = 0.5f * music.samples[(i + skip) % music.samples.Length];
        foreach (var (clip, at, volume) in clips)
        {
            var c = Content(clip).Resample(Sound.AnalysisRate).samples;
            int start = (int)(at * Sound.AnalysisRate);
            for (int i = 0; i < c.Length && start + i < mix.Length; i++) mix[start + i] += volume * c[i];
        }
        return new Sound(mix, Sound.AnalysisRate);
    }

    [Fact]
    public void The_time_found_is_the_clips_first_sample_even_when_the_clip_opens_with_silence()
    {
        var clip = Content("sfx/click").Resample(Sound.AnalysisRate);
        var padded = new float[clip.samples.Length + 800]; // 0.1 s of silence first
        clip.samples.CopyTo(padded, 800);
        var mix = A(Mix(3, ("sfx/click", 1.25, 1f)));
        var m = ClipFinder.Find(mix, A(new Sound(padded, Sound.AnalysisRate)), 0.5, 2.0);
        Assert.InRange(m.time, 1.15 - 0.002, 1.15 + 0.002);
    }

    [Fact]
    public void Without_the_pre_emphasis_the_music_drowns_a_quiet_horn()
    {
        // Why the analysis form tilts the spectrum: the plain match scores the horn far lower.
        var mix = Mix(4, ("car_horn2", 1.5, 0.3f));
        var plain = ClipFinder.Find(mix, Content("car_horn2").Resample(Sound.AnalysisRate), 1.0, 2.0);
        var tilted = ClipFinder.Find(A(mix), A("car_horn2"), 1.0, 2.0);
        Assert.True(tilted.score > plain.score + 0.15, $"plain {plain.score:F2}, pre-emphasised {tilted.score:F2}");
    }

    /// <summary>A WAV as OpenAL Soft's wave writer leaves it while the game runs.</summary>
    static byte[] UnfinishedWav(float[] interleaved, int channels, int rate, uint dataSize, bool extensible)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8.ToArray()); w.Write(0u); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(extensible ? 40u : 16u);
        w.Write((ushort)(extensible ? 0xFFFE : 3)); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * 4); w.Write((ushort)(channels * 4)); w.Write((ushort)32);
        if (extensible)
        {
            w.Write((ushort)22); w.Write((ushort)32); w.Write(3u);
            w.Write((ushort)3); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8.ToArray()); w.Write(dataSize);
        foreach (var f in interleaved) w.Write(f);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(0u, true)]
    [InlineData(0xFFFFFFFFu, true)]
    [InlineData(0u, false)]
    public void An_unfinished_recording_is_read_to_its_end_and_mixed_to_mono(uint dataSize, bool extensible)
    {
        var frames = new float[] { 0.5f, -0.5f, 0.2f, 0.4f, -1f, -1f };
        var s = Sound.ParseWav(UnfinishedWav(frames, 2, 48000, dataSize, extensible));
        Assert.Equal(48000, s.rate);
        Assert.Equal(new[] { 0f, 0.3f, -1f }, s.samples.Select(x => MathF.Round(x, 5)));
    }

    [Fact]
    public void The_games_clips_read_as_16_bit_mono()
    {
        var s = Content("sfx/click");
        Assert.Equal(44100, s.rate);
        Assert.InRange(s.duration, 0.05, 0.2);
        Assert.True(s.samples.Max(Math.Abs) > 0.1f);
    }

    [Fact]
    public void Resampling_keeps_a_tone_below_the_new_limit_and_removes_one_above_it()
    {
        static Sound Tone(double hz, int rate, double seconds)
        {
            var x = new float[(int)(rate * seconds)];
            for (int i = 0; i < x.Length; i++) x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / rate));
            return new Sound(x, rate);
        }
        var low = Tone(440, 48000, 1).Resample(8000);
        var expected = Tone(440, 8000, 1);
        Assert.Equal(8000, low.samples.Length);
        double err = 0;
        for (int i = 200; i < 7800; i++) err = Math.Max(err, Math.Abs(low.samples[i] - expected.samples[i]));
        Assert.True(err < 0.01, $"the 440 Hz tone is off by {err:F3}");

        var high = Tone(6000, 44100, 1).Resample(8000); // above 4 kHz: would fold down to 2 kHz
        Assert.True(high.Slice(0.05, 0.95).Rms() < 0.01, $"the 6 kHz tone leaks through at {high.Rms():F3}");
    }
}
