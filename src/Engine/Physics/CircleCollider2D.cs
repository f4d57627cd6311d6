using System.Numerics;

namespace Zorbel.Engine;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    internal override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}
