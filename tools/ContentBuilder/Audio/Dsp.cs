namespace Zorbel.ContentBuilder.Audio;

public static class Dsp
{
    public const float Tau = MathF.PI * 2;

    public static int N(double seconds) => (int)Math.Round(seconds * Wav.Rate);

    /// <summary>Attack-decay envelope: linear rise over `attack`, exponential fall with time constant `decay`.</summary>
    public static float Env(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Rise over `attack`, hold until `length - release`, linear fall to 0 at `length`.</summary>
    public static float Gate(float t, float length, float attack, float release) =>
        t < 0 || t > length ? 0 : Math.Min(1, Math.Min(attack <= 0 ? 1 : t / attack, release <= 0 ? 1 : (length - t) / release));

    /// <summary>Band-limited-ish soft sawtooth from a few harmonics.</summary>
    public static float Saw(float phase, int harmonics)
    {
        float v = 0;
        for (int h = 1; h <= harmonics; h++) v += MathF.Sin(phase * h) / h;
        return v * 0.6f;
    }

    public static float Square(float phase, int harmonics)
    {
        float v = 0;
        for (int h = 1; h <= harmonics; h += 2) v += MathF.Sin(phase * h) / h;
        return v * 0.9f;
    }

    public static void Mix(float[] into, float[] src, int offset, float gain = 1)
    {
        for (int i = 0; i < src.Length && offset + i < into.Length; i++)
            if (offset + i >= 0) into[offset + i] += src[i] * gain;
    }

    public static float Peak(float[] x) => x.Length == 0 ? 0 : x.Max(MathF.Abs);

    public static float Rms(float[] x)
    {
        if (x.Length == 0) return 0;
        double s = 0;
        foreach (var v in x) s += v * v;
        return (float)Math.Sqrt(s / x.Length);
    }

    public static float Db(float v) => 20 * MathF.Log10(Math.Max(v, 1e-9f));

    /// <summary>Target loudness shared by every sound, and the peak ceiling.</summary>
    public const float TargetRmsDb = -18f;
    public const float PeakCeilingDb = -1.5f;

    /// <summary>Scales to the shared loudness; if that would push the peak over the ceiling the
    /// peaks are first softened with a gentle limiter, and whatever is still over is scaled down.</summary>
    public static float[] Normalise(float[] x, float targetRmsDb = TargetRmsDb)
    {
        var rms = Rms(x);
        if (rms <= 0) return x;
        var gain = MathF.Pow(10, targetRmsDb / 20) / rms;
        var ceiling = MathF.Pow(10, PeakCeilingDb / 20);
        var y = new float[x.Length];
        // Soft knee: samples above 70 % of the ceiling are bent smoothly towards it.
        var knee = ceiling * 0.7f;
        for (int i = 0; i < x.Length; i++)
        {
            var v = x[i] * gain;
            var a = MathF.Abs(v);
            if (a > knee) a = knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee));
            y[i] = MathF.Sign(v) * a;
        }
        var peak = Peak(y);
        if (peak > ceiling * 0.999f) { var s = ceiling * 0.999f / peak; for (int i = 0; i < y.Length; i++) y[i] *= s; }
        return y;
    }

    /// <summary>Cuts leading samples quieter than the threshold (relative to the peak) so the
    /// sound starts at once, and trailing ones after it falls below; short fades keep it click-free.</summary>
    public static float[] Trim(float[] x, float thresholdDb = -45f)
    {
        var thr = Peak(x) * MathF.Pow(10, thresholdDb / 20);
        int a = 0, b = x.Length - 1;
        while (a < b && MathF.Abs(x[a]) < thr) a++;
        while (b > a && MathF.Abs(x[b]) < thr) b--;
        var y = x[a..(b + 1)];
        int fade = Math.Min(N(0.01), y.Length / 4);
        for (int i = 0; i < fade; i++) y[y.Length - 1 - i] *= i / (float)fade;
        return y;
    }
}
