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
