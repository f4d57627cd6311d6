using static Zorbel.ContentBuilder.Audio.Dsp;

namespace Zorbel.ContentBuilder.Audio;

/// <summary>The small sounds that answer a child: the press of a button, the mascot's giggle,
/// the fanfare of a celebration, and the revving layer of the drive's engine.</summary>
public static class FeelSounds
{
    public static IEnumerable<(string Path, Func<float[]> Make, bool Loop)> All()
    {
        yield return ("sfx/tap", Tap, false);
        yield return ("sfx/giggle", Giggle, false);
        yield return ("sfx/fanfare", Fanfare, false);
        yield return ("sfx/engine_rev", EngineRev, true);
        yield return ("sfx/not_here", NotHere, false);
    }

    /// <summary>A soft "uh-oh" for a piece let go in the wrong place: two round, hummed notes
    /// (G4 then D4), each drooping a little in pitch, gently started and let ring out.</summary>
    private static float[] NotHere()
    {
        var buf = new float[N(0.55)];
        void Hum(float f, float at, float len)
        {
            int s0 = N(at);
            float ph = 0;
            for (int i = 0; i < N(len + 0.15) && s0 + i < buf.Length; i++)
            {
                var t = i / (float)Wav.Rate;
                ph += Tau * f * (1 - 0.03f * Math.Min(1, t / len)) / Wav.Rate;
                buf[s0 + i] += (MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph) + 0.08f * MathF.Sin(3 * ph)) * Gate(t, len, 0.012f, 0.09f);
            }
        }
        Hum(392.0f, 0.00f, 0.12f);
        Hum(293.7f, 0.17f, 0.22f);
        return buf;
    }

    /// <summary>A soft rounded "bloop": a sine that slides up a fifth in 70 ms, loud at once.</summary>
    private static float[] Tap()
    {
        var buf = new float[N(0.12)];
        float ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var f = 520 + 260 * (1 - MathF.Exp(-t / 0.02f));
            ph += Tau * f / Wav.Rate;
            buf[i] = (MathF.Sin(ph) + 0.18f * MathF.Sin(2 * ph)) * Env(t, 0.0015f, 0.035f);
        }
        return buf;
    }

    /// <summary>A little boy's giggle: six quick "hee"s, a voiced buzz through the formants of
    /// "ee", each a bit lower and softer than the last, with a breath between.</summary>
    private static float[] Giggle()
    {
        var buf = new float[N(0.85)];
        var rng = new Rng(83);
        var f1 = Biquad.BandPass(330, 4); var f2 = Biquad.BandPass(2350, 7); var f3 = Biquad.BandPass(3100, 8);
        var breath = Biquad.BandPass(2600, 1.5f);
        float ph = 0;
        for (int k = 0; k < 6; k++)
        {
            float at = k * 0.125f, len = 0.085f, f0 = 520 - k * 18 + (k % 2) * 30, amp = 1 - k * 0.1f;
            int s0 = N(at);
            for (int i = 0; i < N(0.12) && s0 + i < buf.Length; i++)
            {
                var t = i / (float)Wav.Rate;
                // Each "hee" falls a little in pitch, like a laugh does.
                var f = f0 * (1.08f - 0.16f * Math.Min(1, t / len));
                ph += Tau * f / Wav.Rate;
                var voiced = Saw(ph, 14) * Gate(t, len, 0.006f, 0.03f);
                var air = rng.Noise() * Env(t - len, 0.004f, 0.02f) * 0.35f;
                buf[s0 + i] += amp * (f1.Run(voiced) + 0.8f * f2.Run(voiced) + 0.35f * f3.Run(voiced) + breath.Run(air));
            }
        }
        return buf;
    }

    /// <summary>A bright brass "ta-ta-ta-taaa" (G C E G, then a held C major chord), each note a
    /// buzzing saw whose filter opens as it sounds, over a party-popper snap at the start.</summary>
    private static float[] Fanfare()
    {
        var buf = new float[N(1.7)];
        void Brass(float f, float at, float len, float amp)
        {
            int s0 = N(at);
            var lp = new Biquad();
            float ph = 0;
            for (int i = 0; i < N(len + 0.2) && s0 + i < buf.Length; i++)
            {
                var t = i / (float)Wav.Rate;
                if (i % 32 == 0) lp.SetLowPass(900 + 3200 * Math.Min(1, t / 0.06f), 1.1f);
                ph += Tau * f * (1 + 0.004f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1, t / 0.3f)) / Wav.Rate;
                buf[s0 + i] += amp * lp.Run(Saw(ph, 18)) * Gate(t, len, 0.012f, 0.08f);
            }
        }
        Brass(392.0f, 0.00f, 0.13f, 0.8f);
        Brass(523.3f, 0.16f, 0.13f, 0.8f);
        Brass(659.3f, 0.32f, 0.13f, 0.8f);
        foreach (var f in new[] { 784.0f, 659.3f, 523.3f }) Brass(f, 0.48f, 1.0f, 0.55f);
        var rng = new Rng(97);
        var bp = Biquad.BandPass(1800, 0.9f);
        for (int i = 0; i < N(0.08); i++)
        {
            var t = i / (float)Wav.Rate;
            buf[i] += bp.Run(rng.Noise()) * Env(t, 0.0005f, 0.012f) * 2.5f;
        }
        return buf;
    }

    /// <summary>A seamless revving loop, busier than the idle engine: firing at 80 Hz with a
    /// growling resonance near 520 Hz, a fast 20 Hz throb and a little hiss, kept darker than the
    /// engine's own clatter so the two blend. Everything repeats a
    /// whole number of times in the 1.5 s loop (noise as a circular buffer), so the end meets the start.</summary>
    private static float[] EngineRev()
    {
        int len = N(1.5);
        var buf = new float[len];
        var rng = new Rng(101);
        const float f0 = 80f;
        var phases = Enumerable.Range(0, 30).Select(_ => rng.F() * Tau).ToArray();
        for (int h = 1; h <= 30; h++)
        {
            var f = f0 * h;
            var amp = 0.7f / (1 + MathF.Pow((f - 240) / 140, 2)) + 0.45f / (1 + MathF.Pow((f - 520) / 200, 2)) + 0.01f;
            for (int i = 0; i < len; i++)
                buf[i] += amp * MathF.Sin(Tau * f * i / Wav.Rate + phases[h - 1]);
        }
        var noise = new float[len];
        for (int i = 0; i < len; i++) noise[i] = rng.Noise();
        var bp = Biquad.BandPass(1400, 0.8f);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < len; i++)
            {
                var y = bp.Run(noise[i]);
                if (pass == 1) noise[i] = y;
            }
        for (int i = 0; i < len; i++)
        {
            var throb = 1 + 0.3f * MathF.Sin(Tau * 20 * i / Wav.Rate);
            buf[i] = (buf[i] * 0.6f + noise[i] * 0.12f) * throb;
        }
        return buf;
    }
}
