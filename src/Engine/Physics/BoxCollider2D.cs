using System.Numerics;

namespace Zorbel.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    internal override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
}
