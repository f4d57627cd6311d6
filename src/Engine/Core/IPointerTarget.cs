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
