/*
 * Builds sound effects as arrays of float samples and lists them with a path and a loop flag. All
 * hands out delegates, so a sound is computed only when its delegate is called. A maker sizes its
 * buffer in seconds through N, then fills it from oscillators, noise, envelopes and Biquad
 * filters. Random draws come from a generator created inside the maker, so adding or reordering
 * draws alters the rest of that sound but no other one. Levels are not limited here, and sums may
 * go beyond 1.
 */
using static Zorbel.ContentBuilder.Audio.Dsp;

namespace Zorbel.ContentBuilder.Audio;

/// <summary>The game's sound effects, synthesised. Every effect starts at full strength on its
/// first samples (a few milliseconds of attack at most).</summary>
public static class Effects
{
    public static IEnumerable<(string Path, Func<float[]> Make, bool Loop)> All()
    {
        yield return ("magic-chime-02", Chime, false);
        yield return ("cartoon-sounds-pops-01", Pop, false);
        yield return ("siren", Siren, false);
        yield return ("car_running", Engine, true);
        yield return ("car_stop", Brake, false);
        yield return ("firetruck", FireTruck, false);
        // The arguments are the chord in Hz, the blasts as start and end times in seconds, and the
        // pitch bend as a fraction.
        yield return ("truck_horn1", () => TruckHorn(new[] { 174.6f, 220f, 261.6f }, new[] { (0f, 0.95f) }, 0.0f), false);
        yield return ("truck_horn2", () => TruckHorn(new[] { 196f, 246.9f }, new[] { (0f, 0.32f), (0.42f, 0.55f) }, 0.0f), false);
        yield return ("truck_horn3", () => TruckHorn(new[] { 261.6f, 329.6f, 392f }, new[] { (0f, 0.9f) }, 0.06f), false);
        yield return ("car_horn2", CarHorn, false);
        yield return ("sfx/slide", Slide, false);
        yield return ("sfx/click", Click, false);
        yield return ("sfx/cheer", Cheer, false);
        yield return ("sfx/coin", Coin, false);
    }

    /// <summary>A bell-like tone: a few inharmonic partials, each decaying at its own rate.</summary>
    private static void Bell(float[] buf, int at, float f, float amp, float decay)
    {
        // Higher partials fade faster: with a decay of 0.35 s the four time constants are about
        // 0.35, 0.19, 0.14 and 0.10 s.
        float[] ratio = { 1f, 2.76f, 5.4f, 8.93f };
        float[] gains = { 1f, 0.45f, 0.22f, 0.1f };
        for (int i = 0; at + i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            // After seven time constants the slowest partial is below a thousandth of its start,
            // so the rest is skipped.
            if (t > decay * 7) break;
            float v = 0;
            for (int p = 0; p < ratio.Length; p++)
                v += gains[p] * MathF.Sin(Tau * f * ratio[p] * t) * Env(t, 0.002f, decay / (1 + p * 0.8f));
            // Adds to the buffer instead of overwriting it, which lets later strikes ring over
            // earlier ones.
            buf[at + i] += amp * v;
        }
    }

    private static float[] Chime()
    {
        var buf = new float[N(1.3)];
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f, 2637f };
        for (int n = 0; n < notes.Length; n++) Bell(buf, N(n * 0.085), notes[n], 0.5f, 0.35f);
        // Sparkle: tiny high bells scattered over the tail.
        var rng = new Rng(7);
        // Strikes begin between 0.25 s and about 1.0 s. The time is drawn before the pitch, as C#
        // evaluates arguments from left to right.
        for (int s = 0; s < 9; s++) Bell(buf, N(0.25 + s * 0.09 + rng.Range(0, 0.03f)), rng.Range(3000, 4800), 0.12f, 0.08f);
        return buf;
    }

    /// <summary>
    /// A sine whose pitch shoots up from 350 Hz towards 1450 Hz, with a few milliseconds of noise
    /// as the snap. After 25 ms it has reached about 1045 Hz.
    /// </summary>
    private static float[] Pop()
    {
        var buf = new float[N(0.3)];
        float ph = 0;
        var rng = new Rng(11);
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var f = 350 + 1100 * (1 - MathF.Exp(-t / 0.025f));
            // The phase is summed step by step because the frequency changes; multiplying the
            // current frequency by t would bend the pitch wrongly.
            ph += Tau * f / Wav.Rate;
            var body = MathF.Sin(ph) * Env(t, 0.001f, 0.06f);
            var snap = rng.Noise() * Env(t, 0.0005f, 0.004f) * 0.5f;
            buf[i] = body + snap;
        }
        return buf;
    }

    private static float[] Siren()
    {
        // Hi-lo two-tone, soft harmonics, gentle glide between the tones.
        var buf = new float[N(2.0)];
        float ph = 0, f = 880;
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            // Half-second slots alternate: 880 Hz from 0 to 0.5 s, 660 Hz from 0.5 to 1.0 s, then
            // the same again.
            var target = ((int)(t / 0.5f) % 2 == 0) ? 880f : 660f;
            // Closes 0.4 % of the remaining gap per sample, a time constant of about 250 samples,
            // so the tone slides quickly instead of jumping.
            f += (target - f) * 0.004f;
            ph += Tau * f * (1 + 0.004f * MathF.Sin(Tau * 6 * t)) / Wav.Rate;
            var v = MathF.Sin(ph) + 0.3f * MathF.Sin(2 * ph) + 0.12f * MathF.Sin(3 * ph);
            buf[i] = v * Gate(t, 2.0f, 0.004f, 0.08f);
        }
        return buf;
    }

    /// <summary>A seamless engine loop. The loop is 1.5 s and every component repeats a whole
    /// number of times in it (firing at 40 Hz and its harmonics, a 10 Hz throb, and noise that is
    /// itself generated and filtered as a circular 1.5 s buffer), so the end meets the start.</summary>
    private static float[] Engine()
    {
        // Any steady frequency used below must fit this length a whole number of times: 40 Hz
        // gives 60 cycles and the 10 Hz throb gives 15. Changing one without the other brings back
        // a click at the join.
        int len = N(1.5);
        var buf = new float[len];
        var rng = new Rng(21);
        const float f0 = 40f;
        // Random start phases keep the 40 harmonics from peaking together once per cycle.
        var phases = Enumerable.Range(0, 40).Select(_ => rng.F() * Tau).ToArray();
        for (int h = 1; h <= 40; h++)
        {
            var f = f0 * h;
            // A body resonance around 120 Hz and a softer one near 450 Hz.
            var amp = 1.0f / (1 + MathF.Pow((f - 120) / 90, 2)) + 0.35f / (1 + MathF.Pow((f - 450) / 200, 2)) + 0.02f;
            for (int i = 0; i < len; i++)
                buf[i] += amp * MathF.Sin(Tau * f * i / Wav.Rate + phases[h - 1]);
        }
        // Circular noise: filter two passes of the same noise, keep the second.
        var noise = new float[len];
        for (int i = 0; i < len; i++) noise[i] = rng.Noise();
        var lp = Biquad.LowPass(600, 0.8f);
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < len; i++)
            {
                var y = lp.Run(noise[i]);
                // The first pass only brings the filter to the state it has at the end of the
                // noise, so the second starts as if the loop had already been playing. Writing
                // during the first pass would filter the noise twice.
                if (pass == 1) noise[i] = y;
            }
        for (int i = 0; i < len; i++)
        {
            var throb = 1 + 0.25f * MathF.Sin(Tau * 10 * i / Wav.Rate);
            buf[i] = (buf[i] * 0.6f + noise[i] * 0.5f) * throb;
        }
        return buf;
    }

    /// <summary>
    /// A wavering squeak over band-passed hiss. The squeak is gated off at 0.45 s, while the hiss
    /// decays on to the end of the buffer.
    /// </summary>
    private static float[] Brake()
    {
        var buf = new float[N(0.6)];
        var rng = new Rng(31);
        var bp = Biquad.BandPass(3000, 0.8f);
        float ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var f = 1500 - 250 * t + 40 * MathF.Sin(Tau * 28 * t);
            ph += Tau * f / Wav.Rate;
            var squeak = (MathF.Sin(ph) + 0.2f * MathF.Sin(2 * ph)) * Gate(t, 0.45f, 0.004f, 0.15f) * 0.5f;
            var hiss = bp.Run(rng.Noise()) * Env(t, 0.003f, 0.18f) * 1.2f;
            buf[i] = squeak + hiss;
        }
        return buf;
    }

    /// <summary>Air horn: a chord of soft sawtooth voices through a low-pass, in one or more blasts.</summary>
    private static float[] TruckHorn(float[] chord, (float Start, float End)[] blasts, float bend)
    {
        // The extra 0.05 s lets the filters ring out after the last blast: blasts ending at 0.32
        // and 0.55 s give a 0.6 s buffer.
        var total = blasts.Max(b => b.End) + 0.05f;
        var buf = new float[N(total)];
        var phases = new float[chord.Length];
        var lp1 = Biquad.LowPass(1400, 0.9f);
        var lp2 = Biquad.LowPass(2200, 0.7f);
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            float gate = 0, local = 0;
            // Local time restarts with each blast, so the bend is heard every time. If blasts
            // overlapped, the later entry would win rather than add.
            foreach (var (s, e) in blasts)
                if (t >= s && t <= e) { gate = Gate(t - s, e - s, 0.012f, 0.06f); local = t - s; }
            float v = 0;
            for (int c = 0; c < chord.Length; c++)
            {
                // The pitch starts low by the bend and recovers with a 50 ms time constant: with
                // 0.06, a 392 Hz voice starts near 368 Hz. Adding c shifts the vibrato of each
                // voice, so they do not waver in step.
                var f = chord[c] * (1 - bend * MathF.Exp(-local / 0.05f)) * (1 + 0.003f * MathF.Sin(Tau * 5 * t + c));
                phases[c] += Tau * f / Wav.Rate;
                v += Saw(phases[c], 12);
            }
            // Gating comes before the filters, so they round off the edges of the blast as well as
            // its tone.
            buf[i] = lp2.Run(lp1.Run(v * gate));
        }
        return buf;
    }

    private static float[] FireTruck()
    {
        var buf = new float[N(1.5)];
        // Two deep horn blasts under a ringing bell.
        Dsp.Mix(buf, TruckHorn(new[] { 146.8f, 185f, 220f }, new[] { (0f, 0.55f), (0.7f, 1.35f) }, 0.03f), 0, 0.8f);
        for (int d = 0; d < 5; d++) Bell(buf, N(d * 0.28), 1250, 0.35f, 0.18f);
        return buf;
    }

    private static float[] CarHorn()
    {
        var buf = new float[N(0.5)];
        float p1 = 0, p2 = 0;
        var lp = Biquad.LowPass(2500, 0.7f);
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            // Two beeps, 0 to 0.17 s and 0.25 to 0.45 s. Gate returns 0 outside its span, so the
            // sum never holds both at once.
            var g = Gate(t, 0.17f, 0.004f, 0.03f) + Gate(t - 0.25f, 0.2f, 0.004f, 0.05f);
            p1 += Tau * 440 / Wav.Rate; p2 += Tau * 554.4f / Wav.Rate;
            buf[i] = lp.Run((Square(p1, 9) + Square(p2, 9)) * g);
        }
        return buf;
    }

    /// <summary>
    /// Noise swept upwards through two equal band-passes in series, which cut the sides more
    /// steeply than one would.
    /// </summary>
    private static float[] Slide()
    {
        var buf = new float[N(0.4)];
        var rng = new Rng(41);
        var bp = Biquad.BandPass(500, 1.5f);
        var bp2 = Biquad.BandPass(500, 1.5f);
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            // Rises by equal ratios: 500 Hz at the start, about 1118 Hz at 0.2 s and 2500 Hz at
            // 0.4 s.
            var f = 500 * MathF.Pow(5f, t / 0.4f);
            // Retuning once per 32 samples saves trigonometry, and the steps are small enough to
            // follow the sweep closely.
            if (i % 32 == 0) { bp.SetBandPass(f, 1.5f); bp2.SetBandPass(f, 1.5f); }
            var env = Gate(t, 0.4f, 0.005f, 0.25f) * (0.6f + 0.4f * MathF.Sin(MathF.PI * t / 0.4f));
            buf[i] = bp2.Run(bp.Run(rng.Noise())) * env * 3;
        }
        return buf;
    }

    /// <summary>
    /// Three layers with separate decays: a 2400 Hz ping, a lower and longer 600 Hz knock, and a
    /// very short burst of high-passed noise.
    /// </summary>
    private static float[] Click()
    {
        var buf = new float[N(0.1)];
        var rng = new Rng(51);
        var hp = Biquad.HighPass(1500);
        for (int i = 0; i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var ping = MathF.Sin(Tau * 2400 * t) * Env(t, 0.0005f, 0.012f);
            var knock = MathF.Sin(Tau * 600 * t) * Env(t, 0.0005f, 0.02f) * 0.6f;
            var snap = hp.Run(rng.Noise()) * Env(t, 0.0003f, 0.003f);
            buf[i] = ping * 0.6f + knock + snap;
        }
        return buf;
    }

    private static float[] Coin()
    {
        var buf = new float[N(0.45)];
        // Time restarts at zero for each note, and notes are added, so the first still rings when
        // the second enters at 0.08 s.
        void Note(float f, float at, float amp)
        {
            int s = N(at);
            for (int i = 0; s + i < buf.Length; i++)
            {
                var t = i / (float)Wav.Rate;
                buf[s + i] += amp * (MathF.Sin(Tau * f * t) + 0.25f * MathF.Sin(Tau * 3 * f * t)) * Env(t, 0.002f, 0.12f);
            }
        }
        Note(987.8f, 0, 0.7f);
        Note(1318.5f, 0.08f, 0.8f);
        return buf;
    }

    /// <summary>Children cheering: a crowd of voice-like glides (a buzzing source through three
    /// vowel formants moving from "ah" to "ay") with claps, all from a fixed seed.</summary>
    private static float[] Cheer()
    {
        var buf = new float[N(2.5)];
        var rng = new Rng(61);
        for (int v = 0; v < 16; v++)
        {
            // The first voice starts at zero so that the cheer begins at once. The latest possible
            // end is 0.35 + 2.05 = 2.4 s, inside the 2.5 s buffer.
            var start = v == 0 ? 0 : rng.Range(0, 0.35f);
            var len = rng.Range(1.3f, 2.05f);
            var f0 = rng.Range(300, 480);
            var rise = rng.Range(1.15f, 1.45f);
            var vib = rng.Range(5, 7);
            var pan = rng.Range(0.6f, 1.0f);
            var f1 = new Biquad(); var f2 = new Biquad(); var f3 = new Biquad();
            float ph = 0;
            int s0 = N(start);
            for (int i = 0; i < N(len) && s0 + i < buf.Length; i++)
            {
                var t = i / (float)Wav.Rate;
                var u = t / len;
                // Pitch: up into the "yay", a hold, then a fall at the end.
                var contour = u < 0.25f ? 1 + (rise - 1) * (u / 0.25f) : u < 0.7f ? rise : rise - (rise - 0.85f) * ((u - 0.7f) / 0.3f);
                var f = f0 * contour * (1 + 0.02f * MathF.Sin(Tau * vib * t));
                ph += Tau * f / Wav.Rate;
                // This must run at i = 0: the three filters are created with zero coefficients and
                // would give silence until set.
                if (i % 64 == 0)
                {
                    f1.SetBandPass(850 - 300 * u, 5);
                    f2.SetBandPass(1250 + 700 * u, 7);
                    f3.SetBandPass(2900, 8);
                }
                var src = Saw(ph, 16) + 0.08f * rng.Noise();
                var y = f1.Run(src) + 0.7f * f2.Run(src) + 0.3f * f3.Run(src);
                // The mix has a single channel, so pan acts only as a loudness factor per voice.
                buf[s0 + i] += y * Gate(t, len, 0.02f, 0.35f) * pan * 0.5f;
            }
        }
        for (int c = 0; c < 34; c++)
        {
            var at = N(rng.Range(0.15f, 2.3f));
            // A fresh filter with its own centre frequency makes the claps differ from one
            // another.
            var bp = Biquad.BandPass(rng.Range(1100, 1900), 1.2f);
            for (int i = 0; i < N(0.03) && at + i < buf.Length; i++)
            {
                var t = i / (float)Wav.Rate;
                buf[at + i] += bp.Run(rng.Noise()) * Env(t, 0.0005f, 0.006f) * 2.2f;
            }
        }
        return buf;
    }
}
