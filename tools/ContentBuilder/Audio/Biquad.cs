/*
 * Filters a signal one sample at a time with a second-order recursive section. A factory or Set
 * call turns a filter kind, a frequency in Hz and a q into coefficients. Run then needs the
 * samples in order, because z1 and z2 carry the past from call to call.
 */
namespace Zorbel.ContentBuilder.Audio;

/// <summary>RBJ biquad filter.</summary>
public sealed class Biquad
{
    private float b0, b1, b2, a1, a2, z1, z2;

    public static Biquad LowPass(float f, float q = 0.707f) { var b = new Biquad(); b.Set(0, f, q); return b; }
    public static Biquad HighPass(float f, float q = 0.707f) { var b = new Biquad(); b.Set(1, f, q); return b; }
    public static Biquad BandPass(float f, float q) { var b = new Biquad(); b.Set(2, f, q); return b; }

    public void Set(int kind, float f, float q)
    {
        // Keeps the frequency below half the sample rate. Set leaves z1 and z2 untouched, so a
        // sound can retune its filter while running without resetting it.
        f = Math.Clamp(f, 10, Wav.Rate * 0.45f);
        var w = 2 * MathF.PI * f / Wav.Rate;
        var cw = MathF.Cos(w); var alpha = MathF.Sin(w) / (2 * q);
        float nb0, nb1, nb2;
        switch (kind)
        {
            case 0: nb0 = (1 - cw) / 2; nb1 = 1 - cw; nb2 = (1 - cw) / 2; break;
            case 1: nb0 = (1 + cw) / 2; nb1 = -(1 + cw); nb2 = (1 + cw) / 2; break;
            default: nb0 = alpha; nb1 = 0; nb2 = -alpha; break;
        }
        var a0 = 1 + alpha;
        b0 = nb0 / a0; b1 = nb1 / a0; b2 = nb2 / a0; a1 = -2 * cw / a0; a2 = (1 - alpha) / a0;
    }

    public void SetBandPass(float f, float q) => Set(2, f, q);
    public void SetLowPass(float f, float q = 0.707f) => Set(0, f, q);

    public float Run(float x)
    {
        var y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}
