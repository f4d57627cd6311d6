/*
 * Renders a looping tune into one array of samples. Theme turns the note strings and chord names
 * into positions and pitches, then has the instrument methods add their sound to a shared buffer
 * that is longer than the loop. At the end it folds the surplus back onto the start. Pluck, Clap
 * and Hat draw from the same generator, so changing the order or number of hits changes the noise
 * in later ones.
 */
using static Zorbel.ContentBuilder.Audio.Dsp;

namespace Zorbel.ContentBuilder.Audio;

/// <summary>
/// The background tune: 24 bars at 120 beats a minute (48 s), melody, ukulele-like chords, bass
/// and soft drums. A beat is exactly 22050 samples, the loop exactly 96 beats; whatever rings on
/// past the end is folded back onto the start, so the loop joins without a click or a gap.
/// </summary>
public static class Music
{
    private const int Beat = Wav.Rate / 2;
    private const int Bars = 24;
    private const int LoopSamples = Bars * 4 * Beat;

    // Two chords a bar.
    private static readonly string[] SectionA = { "C", "C", "G", "G", "Am", "Am", "F", "F", "C", "C", "G", "G", "F", "G", "C", "C" };
    /// <summary>
    /// A section needs 16 entries, two per bar for 8 bars; the three played in Theme then fill 24
    /// bars.
    /// </summary>
    private static readonly string[] SectionB = { "F", "F", "G", "G", "Em", "Em", "Am", "Am", "F", "F", "G", "G", "C", "C", "G", "G" };

    /// <summary>
    /// Tokens are note:beats, with r for a rest. Each string must add up to 32 beats, because Theme
    /// starts them at 0, 32 and 64.
    /// </summary>
    private const string MelodyA =
        "E5:1 G5:1 E5:1 C5:1 | D5:1 B4:1 G4:2 | C5:1 E5:1 A5:1 G5:1 | F5:1 E5:1 D5:2 | " +
        "E5:.5 F5:.5 G5:1 G5:1 E5:1 | D5:.5 E5:.5 F5:1 D5:1 B4:1 | A4:1 C5:1 D5:1 B4:1 | C5:3 r:1";
    private const string MelodyB =
        "A5:1 A5:.5 G5:.5 F5:1 A5:1 | G5:2 D5:2 | E5:1 G5:1 B5:1 G5:1 | A5:3 r:1 | " +
        "F5:1 A5:1 C6:1 A5:1 | G5:1 F5:1 E5:1 D5:1 | E5:1 C5:1 G4:1 C5:1 | D5:2 G4:1 B4:1";
    /// <summary>
    /// Same as MelodyA except for the last bar, where two notes replace the held note's end and the
    /// rest, and lead back to the start of the loop.
    /// </summary>
    private const string MelodyA2 =
        "E5:1 G5:1 E5:1 C5:1 | D5:1 B4:1 G4:2 | C5:1 E5:1 A5:1 G5:1 | F5:1 E5:1 D5:2 | " +
        "E5:.5 F5:.5 G5:1 G5:1 E5:1 | D5:.5 E5:.5 F5:1 D5:1 B4:1 | A4:1 C5:1 D5:1 B4:1 | C5:2 G4:1 B4:1";

    /// <summary>
    /// MIDI numbers with the root first; Theme derives the bass from that entry, so an inverted
    /// chord would change the bass line.
    /// </summary>
    private static readonly Dictionary<string, int[]> Chords = new()
    {
        ["C"] = new[] { 60, 64, 67 }, ["G"] = new[] { 55, 59, 62 }, ["Am"] = new[] { 57, 60, 64 },
        ["F"] = new[] { 53, 57, 60 }, ["Em"] = new[] { 52, 55, 59 },
    };

    private static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    private static int Midi(string name)
    {
        // Semitones above C, indexed from A. Octaves change at C, so A4 gives 12 * 5 + 9 = 69,
        // which Hz maps to 440, and C5 gives 72.
        int[] steps = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        var letter = name[0] - 'A';
        int i = 1, acc = 0;
        if (name[i] == '#') { acc = 1; i++; } else if (name[i] == 'b') { acc = -1; i++; }
        var octave = int.Parse(name[i..]);
        return 12 * (octave + 1) + steps[letter] + acc;
    }

    private static IEnumerable<(float Beat, float Len, int Midi)> Parse(string score, float startBeat)
    {
        var beat = startBeat;
        foreach (var tok in score.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            var parts = tok.Split(':');
            // The invariant culture keeps ".5" readable on machines that use a decimal comma.
            var len = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // A rest yields nothing but still moves the beat forward below.
            if (parts[0] != "r") yield return (beat, len, Midi(parts[0]));
            beat += len;
        }
    }

    public static float[] Theme()
    {
        // Three spare seconds hold the notes that ring past the loop; the longest overrun, from
        // the lead, is about 0.25 s.
        var buf = new float[LoopSamples + N(3)];
        var rng = new Rng(71);
        var chords = SectionA.Concat(SectionB).Concat(SectionA).ToArray();
        var melody = Parse(MelodyA, 0).Concat(Parse(MelodyB, 32)).Concat(Parse(MelodyA2, 64)).ToList();

        foreach (var (b, len, m) in melody) Lead(buf, (int)(b * Beat), len * Beat, Hz(m), 0.30f);

        for (int half = 0; half < chords.Length; half++)
        {
            var ch = Chords[chords[half]];
            int at = half * 2 * Beat;
            // Bass: root on the first beat, fifth on the second of each half bar.
            Bass(buf, at, Hz(ch[0] - 24), 0.9f * Beat, 0.55f);
            Bass(buf, at + Beat, Hz(ch[0] - 24 + 7), 0.9f * Beat, 0.45f);
            // Ukulele-like strums on the off-beats.
            foreach (var off in new[] { 0.5f, 1.5f })
                for (int n = 0; n < ch.Length; n++)
                    Pluck(buf, at + (int)(off * Beat) + n * N(0.008), Hz(ch[n]), 0.10f, rng);
        }

        for (int beat = 0; beat < Bars * 4; beat++)
        {
            int at = beat * Beat;
            if (beat % 2 == 0) Kick(buf, at, 0.55f);
            else Clap(buf, at, 0.22f, rng);
            Hat(buf, at + Beat / 2, 0.06f, rng);
            Hat(buf, at, 0.035f, rng);
        }

        // Fold the tail over the start.
        var loop = new float[LoopSamples];
        Array.Copy(buf, loop, LoopSamples);
        // Adds rather than copies, since the opening notes already sit there. The tail must stay
        // shorter than the loop for the index to fit.
        for (int i = LoopSamples; i < buf.Length; i++) loop[i - LoopSamples] += buf[i];
        return loop;
    }

    private static void Lead(float[] buf, int at, float lenSamples, float f, float amp)
    {
        var len = lenSamples / Wav.Rate;
        // The extra 0.25 s leaves room for the release, which starts at 92 % of the note and lasts
        // 0.12 s. A one-beat note fades from 0.46 to 0.58 s.
        int n = (int)lenSamples + N(0.25);
        for (int i = 0; i < n && at + i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var vib = 1 + 0.004f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1, t / 0.3f);
            var ph = Tau * f * vib * t;
            var tone = MathF.Sin(ph) + 0.35f * MathF.Sin(2 * ph) * MathF.Exp(-t / 0.15f) + 0.12f * MathF.Sin(3 * ph);
            var env = Math.Min(1, t / 0.006f) * (0.65f + 0.35f * MathF.Exp(-t / 0.12f)) * Release(t, len * 0.92f, 0.12f);
            buf[at + i] += amp * tone * env;
        }
    }

    private static float Release(float t, float end, float rel) => t < end ? 1 : MathF.Max(0, 1 - (t - end) / rel);

    private static void Bass(float[] buf, int at, float f, float lenSamples, float amp)
    {
        var len = lenSamples / Wav.Rate;
        // The added 0.05 s matches the release, so the note reaches zero where the loop stops. At
        // 0.9 beat it ends just as the next bass note begins.
        for (int i = 0; i < (int)lenSamples + N(0.05) && at + i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            var ph = Tau * f * t;
            var tone = MathF.Sin(ph) + 0.3f * MathF.Sin(2 * ph) + 0.1f * MathF.Sin(3 * ph);
            buf[at + i] += amp * tone * Math.Min(1, t / 0.005f) * MathF.Exp(-t / 0.6f) * Release(t, len, 0.05f);
        }
    }

    /// <summary>Karplus-Strong plucked string.</summary>
    private static void Pluck(float[] buf, int at, float f, float amp, Rng rng)
    {
        // The ring length sets the pitch, rounded to whole samples: 440 Hz gives 100. At least two
        // are needed to have a neighbour to average.
        int period = Math.Max(2, (int)MathF.Round(Wav.Rate / f));
        var ring = new float[period];
        for (int i = 0; i < period; i++) ring[i] = rng.Noise();
        int n = N(0.45);
        int idx = 0;
        for (int i = 0; i < n && at + i < buf.Length; i++)
        {
            var next = ring[(idx + 1) % period];
            var y = ring[idx];
            // Averaging neighbours dulls the noise on each trip round the ring, and 0.994 makes it
            // fade. Both values are read before this write.
            ring[idx] = 0.5f * (y + next) * 0.994f;
            idx = (idx + 1) % period;
            var t = i / (float)Wav.Rate;
            buf[at + i] += amp * y * Release(t, 0.35f, 0.1f);
        }
    }

    private static void Kick(float[] buf, int at, float amp)
    {
        float ph = 0;
        for (int i = 0; i < N(0.25) && at + i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            // The pitch drops from 140 Hz towards 50 Hz, which gives the thump.
            ph += Tau * (50 + 90 * MathF.Exp(-t / 0.03f)) / Wav.Rate;
            buf[at + i] += amp * MathF.Sin(ph) * Env(t, 0.002f, 0.09f);
        }
    }

    private static void Clap(float[] buf, int at, float amp, Rng rng)
    {
        var bp = Biquad.BandPass(1500, 0.9f);
        for (int i = 0; i < N(0.18) && at + i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            buf[at + i] += amp * bp.Run(rng.Noise()) * Env(t, 0.001f, 0.045f) * 2.5f;
        }
    }

    /// <summary>
    /// High-passed noise with a 12 ms decay; Theme plays it louder between the beats than on them.
    /// </summary>
    private static void Hat(float[] buf, int at, float amp, Rng rng)
    {
        var hp = Biquad.HighPass(7000);
        for (int i = 0; i < N(0.05) && at + i < buf.Length; i++)
        {
            var t = i / (float)Wav.Rate;
            buf[at + i] += amp * hp.Run(rng.Noise()) * Env(t, 0.0005f, 0.012f);
        }
    }
}
