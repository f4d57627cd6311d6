using System.Numerics;

namespace Zorbel.Engine;

/// <summary>A collider that the pointer can press.</summary>
internal interface IPointerTarget
{
    GameObject gameObject { get; }
    bool live { get; }
    /// <summary>True if the world point (x, y) lies on it, with the depth of the hit (world z).</summary>
    bool HitTest(Vector2 worldPoint, out float depth);
}

/// <summary>The pointer as the game reads it. Mouse and touch are one pointer.</summary>
public static class Input
{
    internal static World? world;

    /// <summary>Pointer position in screen pixels from the bottom left; z is 0.</summary>
    public static Vector3 mousePosition => world == null ? Vector3.Zero : new Vector3(world.pointer.position, 0);
    public static bool GetMouseButton(int button) => button == 0 && world != null && world.pointer.held;
    public static bool GetMouseButtonDown(int button) => button == 0 && world != null && world.pointer.pressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && world != null && world.pointer.releasedThisFrame;
}
