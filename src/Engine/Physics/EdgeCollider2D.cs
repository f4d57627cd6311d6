using System.Numerics;

namespace Zorbel.Engine;

/// <summary>A chain of line segments (a track's ground). Never pressed by the pointer.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = [new(-1, 0), new(1, 0)];
    public EdgeCollider2D() { receivesPointer = false; }
    internal override bool ContainsLocal(Vector2 p) => false;
}
