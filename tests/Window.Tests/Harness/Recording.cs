using Zorbel.Testing;

namespace Zorbel.WindowTests;

/// <summary>
/// Mono sound at a fixed analysis rate. Reads the game's recording (OpenAL Soft's wave writer,
/// which only finishes its header when the device closes, so the data runs to the end of the
/// file whatever the header says, and the file may still be growing) and the clips the game
/// plays (16-bit PCM WAV), mixes them to mono and brings them to one low rate for matching.
/// </summary>
public sealed class Sound
{
    /// <summary>Analysis rate: plenty for telling a chime from a horn, and quick to correlate.</summary>
    public const int AnalysisRate = 8000;

    public float[] samples { get; }
    public int rate { get; }
    public double duration => samples.Length / (double)rate;

    public Sound(float[] samples, int rate) { this.samples = samples; this.rate = rate; }

    public static Sound ReadWav(string path) => ParseWav(Wav.ReadShared(path), path);

    public static Sound ParseWav(byte[] b, string name = "wav")
    {
        var info = Wav.Read(b, name);
        return new Sound(Wav.Samples(b, info, info.dataLength, name: name), info.rate);
    }

    /// <summary>The same sound at another rate, low-passed below the new Nyquist frequency first.</summary>
    public Sound Resample(int newRate)
    {
        if (newRate == rate) return this;
        double ratio = rate / (double)newRate;
        // Windowed-sinc low-pass at 0.45 of the lower rate, evaluated at the new sample times;
        // the kernel is tabulated for 256 sub-sample phases.
        double cutoff = 0.45 * Math.Min(rate, newRate) / rate; // cycles per input sample
        int width = (int)Math.Ceiling(24 * Math.Max(1, ratio));
        const int phases = 256;
        int taps = 2 * width + 2;
        var table = new float[phases * taps];
        for (int p = 0; p < phases; p++)
        {
            double frac = p / (double)phases, weight = 0;
            for (int k = -width; k <= width + 1; k++)
            {
                double x = k - frac;
                double w = 0.5 + 0.5 * Math.Cos(Math.PI * Math.Clamp(x / (width + 1), -1, 1)); // Hann window
                double s = Math.Abs(x) < 1e-9 ? 2 * cutoff : Math.Sin(2 * Math.PI * cutoff * x) / (Math.PI * x);
                table[p * taps + k + width] = (float)(s * w);
                weight += s * w;
            }
            for (int k = 0; k < taps; k++) table[p * taps + k] /= (float)weight;
        }
        int n = (int)(samples.Length / ratio);
        var output = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i * ratio;
            int centre = (int)Math.Floor(t);
            int p = Math.Min(phases - 1, (int)Math.Round((t - centre) * phases));
            int row = p * taps;
            double sum = 0;
            int j0 = centre - width;
            int k0 = Math.Max(0, -j0), k1 = Math.Min(taps, samples.Length - j0);
            for (int k = k0; k < k1; k++) sum += samples[j0 + k] * table[row + k];
            output[i] = (float)sum;
        }
        return new Sound(output, newRate);
    }

    /// <summary>
    /// The form in which clips are looked for: at the analysis rate, with a first-order
    /// pre-emphasis (each sample minus 0.95 of the one before). That tilts the spectrum towards
    /// the highs, so the theme music's bass no longer dominates the match and a horn at a third
    /// of the music's volume still stands out.
    /// </summary>
    public Sound ForAnalysis()
    {
        var r = Resample(AnalysisRate);
        var x = r.samples;
        var y = new float[x.Length];
        for (int i = 1; i < x.Length; i++) y[i] = x[i] - 0.95f * x[i - 1];
        return new Sound(y, AnalysisRate);
    }

    public Sound Slice(double from, double to)
    {
        int a = Math.Clamp((int)(from * rate), 0, samples.Length);
        int b = Math.Clamp((int)(to * rate), a, samples.Length);
        return new Sound(samples[a..b], rate);
    }

    public double Rms()
    {
        double s = 0;
        foreach (var x in samples) s += x * x;
        return samples.Length == 0 ? 0 : Math.Sqrt(s / samples.Length);
    }
}

/// <summary>Where a clip was found in a recording, and how well it matched there.</summary>
public readonly record struct ClipMatch(double time, double score);

/// <summary>
/// Finds a clip in a recording by normalised cross-correlation: at each offset, the dot product
/// of the clip with the stretch of recording under it, over the product of their lengths. A
/// clip played on its own scores 1 at its start whatever its volume; music or other sounds
/// underneath lower the score, but rarely below what an unrelated stretch gives.
/// </summary>
public static class ClipFinder
{
    /// <summary>The best match of the clip whose start lies between the two times (seconds); the
    /// time returned is where the clip's first sample falls.</summary>
    public static ClipMatch Find(Sound recording, Sound clip, double from, double to)
    {
        if (recording.rate != clip.rate) throw new ArgumentException("recording and clip need the same rate");
        var x = recording.samples;
        var c = Trim(clip.samples, out int lead);
        int m = c.Length;
        if (m == 0) return new ClipMatch(from, 0);
        double mean = 0;
        foreach (var v in c) mean += v;
        mean /= m;
        var cz = new float[m];
        double cn = 0;
        for (int i = 0; i < m; i++) { cz[i] = (float)(c[i] - mean); cn += cz[i] * (double)cz[i]; }
        cn = Math.Sqrt(cn);
        if (cn == 0) return new ClipMatch(from, 0);

        int first = Math.Max(0, (int)Math.Floor(from * recording.rate) + lead);
        int last = Math.Min(x.Length - m, (int)Math.Ceiling(to * recording.rate) + lead);
        if (last < first) return new ClipMatch(from, 0);

        // Running sums of the recording and its square over the clip's length.
        double sum = 0, sq = 0;
        for (int i = first; i < first + m; i++) { sum += x[i]; sq += x[i] * (double)x[i]; }
        double best = double.NegativeInfinity; int bestAt = first;
        for (int t = first; t <= last; t++)
        {
            if (t > first)
            {
                double o = x[t - 1], n = x[t + m - 1];
                sum += n - o; sq += n * n - o * o;
            }
            double var = sq - sum * sum / m;
            if (var <= 1e-12) continue;
            double dot = Dot(x, t, cz);
            double score = dot / (cn * Math.Sqrt(var));
            if (score > best) { best = score; bestAt = t; }
        }
        return new ClipMatch((bestAt - lead) / (double)recording.rate, double.IsNegativeInfinity(best) ? 0 : best);
    }

    static double Dot(float[] x, int at, float[] c)
    {
        var xs = new ReadOnlySpan<float>(x, at, c.Length);
        var cs = new ReadOnlySpan<float>(c);
        int n = c.Length, i = 0;
        var acc = System.Numerics.Vector<float>.Zero;
        int w = System.Numerics.Vector<float>.Count;
        for (; i <= n - w; i += w)
            acc += new System.Numerics.Vector<float>(xs.Slice(i, w)) * new System.Numerics.Vector<float>(cs.Slice(i, w));
        double s = System.Numerics.Vector.Sum(acc);
        for (; i < n; i++) s += xs[i] * cs[i];
        return s;
    }

    /// <summary>The clip without its silent lead-in and tail, which would only dilute the match.</summary>
    static float[] Trim(float[] s, out int lead)
    {
        lead = 0;
        float peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        if (peak == 0) return [];
        float floor = peak * 0.01f;
        int a = 0, b = s.Length - 1;
        while (a < b && Math.Abs(s[a]) < floor) a++;
        while (b > a && Math.Abs(s[b]) < floor) b--;
        lead = a;
        return s[a..(b + 1)];
    }
}
