using System.Numerics;

namespace Zorbel.Engine;

/// <summary>World gravity and other settings of the 2D physics.</summary>
public static class Physics2D
{
    /// <summary>Gravity in m/s², read every step (world units are metres).</summary>
    public static Vector2 gravity = new(0, -9.81f);
}
