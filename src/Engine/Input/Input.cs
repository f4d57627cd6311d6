using System.Numerics;

namespace Zorbel.Engine;

/// <summary>The pointer as the game reads it. Mouse and touch are one pointer.</summary>
public static class Input
{
    /// <summary>The pointer of the running world.</summary>
    static PointerInput? pointer => (RunningWorld.current as IInputWorld)?.pointer;

    /// <summary>Pointer position in screen pixels from the bottom left; z is 0.</summary>
    public static Vector3 mousePosition => pointer is { } p ? new Vector3(p.position, 0) : Vector3.Zero;
    public static bool GetMouseButton(int button) => button == 0 && pointer is { held: true };
    public static bool GetMouseButtonDown(int button) => button == 0 && pointer is { pressedThisFrame: true };
    public static bool GetMouseButtonUp(int button) => button == 0 && pointer is { releasedThisFrame: true };
}
