namespace Zorbel.Engine;

/// <summary>Frame timing of the running world.</summary>
public static class Time
{
    /// <summary>Real duration of the last frame in seconds; never clamped.</summary>
    public static float deltaTime { get; internal set; }
    /// <summary>Seconds of simulated physics, advanced in whole fixed steps.</summary>
    public static float fixedTime { get; internal set; }
    public const float fixedDeltaTime = 0.02f;
    /// <summary>Sum of all frame times since the world started.</summary>
    public static double time { get; internal set; }
    public static long frameCount { get; internal set; }

    internal static void Reset() { deltaTime = 0; fixedTime = 0; time = 0; frameCount = 0; }
}
