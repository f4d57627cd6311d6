using System.Numerics;

namespace Zorbel.Engine;

/// <summary>A convex or concave polygon, points in local space around the offset.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    internal override bool ContainsLocal(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i]; var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
