namespace Zorbel.ContentBuilder.Audio;

/// <summary>A small fixed-seed random source (xorshift64*), so synthesised sounds never depend on
/// the runtime's generator.</summary>
public sealed class Rng
{
    private ulong s;
    public Rng(ulong seed) => s = seed * 0x9E3779B97F4A7C15UL + 1;

    public ulong Next()
    {
        s ^= s >> 12; s ^= s << 25; s ^= s >> 27;
        return s * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float F() => (Next() >> 40) / (float)(1UL << 24);
    public float Range(float a, float b) => a + (b - a) * F();
    /// <summary>Uniform in [-1, 1).</summary>
    public float Noise() => F() * 2 - 1;
}
