namespace Zorbel.Engine;

/// <summary>The one random source of the game; seed it to pin draws in tests.</summary>
public static class Rng
{
    static System.Random _random = new();

    public static void Seed(int seed) => _random = new System.Random(seed);

    /// <summary>A whole number drawn uniformly from [low, high); low when the range is empty.</summary>
    public static int Range(int low, int high) => high <= low ? low : _random.Next(low, high);

    /// <summary>A fraction drawn uniformly from [low, high], both ends included.</summary>
    public static float Range(float low, float high)
    {
        // 2^24 + 1 equally likely steps so that both ends can come up.
        const int steps = 1 << 24;
        float t = _random.Next(steps + 1) / (float)steps;
        return low + (high - low) * t;
    }
}
