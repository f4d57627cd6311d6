using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// A 2D collider. Colliders take part in physics contacts (through the physics system) and can
/// be pressed by the pointer. A collider without a rigid body on its own object is static (a body
/// on a parent does not carry it). Shape fields are read before every step: size, radius and offset
/// may change at any time; polygon and edge points change by assigning a new array.
/// </summary>
public abstract class Collider2D : Component, IPointerTarget
{
    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector2 offset;
    /// <summary>A trigger reports contacts but does not push.</summary>
    public bool isTrigger;
    /// <summary>Friction and bounce of the surface.</summary>
    public float friction = 0.6f;
    public float bounciness;
    /// <summary>Whether the pointer can press it (edge chains, say, are usually not).</summary>
    public bool receivesPointer = true;

    bool IPointerTarget.live => live && receivesPointer;

    /// <summary>Physics-side data of the shape, kept by the physics system.</summary>
    internal object? physicsHandle;

    protected internal override void OnEnable()
    {
        var w = World.Current;
        if (w == null) return;
        w.pointerTargets.Add(this);
        w.physics.ColliderEnabled(this);
    }

    protected internal override void OnDisable()
    {
        var w = World.Current;
        if (w == null) return;
        w.pointerTargets.Remove(this);
        w.physics.ColliderDisabled(this);
    }

    protected internal override void OnCloned(Component original) => physicsHandle = null;

    /// <summary>True if the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = transform.InverseTransformPoint(new Vector3(worldPoint, transform.position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - offset);
    }

    /// <summary>Point relative to the shape's centre, in the object's local space.</summary>
    internal abstract bool ContainsLocal(Vector2 p);

    bool IPointerTarget.HitTest(Vector2 worldPoint, out float depth)
    {
        depth = transform.position.Z;
        return OverlapPoint(worldPoint);
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = Vector2.One;
    internal override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= size.X / 2 && MathF.Abs(p.Y) <= size.Y / 2;
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    internal override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= radius * radius;
}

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

/// <summary>A chain of line segments (a track's ground). Never pressed by the pointer.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] points = [new(-1, 0), new(1, 0)];
    public EdgeCollider2D() { receivesPointer = false; }
    internal override bool ContainsLocal(Vector2 p) => false;
}

/// <summary>
/// A 3D sphere, used only by the pointer (letter tiles): hit when the pointer's ray along the
/// camera axis passes within the radius (scaled by the largest scale of the object).
/// </summary>
public sealed class SphereCollider : Component, IPointerTarget
{
    public Vector3 center;
    public float radius = 0.5f;

    bool IPointerTarget.live => live;

    protected internal override void OnEnable() => World.Current?.pointerTargets.Add(this);
    protected internal override void OnDisable() => World.Current?.pointerTargets.Remove(this);

    bool IPointerTarget.HitTest(Vector2 worldPoint, out float depth)
    {
        var c = transform.TransformPoint(center);
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var d = worldPoint - new Vector2(c.X, c.Y);
        float d2 = d.LengthSquared();
        if (d2 > r * r) { depth = 0; return false; }
        depth = c.Z - MathF.Sqrt(r * r - d2);
        return true;
    }
}

/// <summary>What a component learns of a collision that began.</summary>
public sealed class Collision2D
{
    /// <summary>The other object.</summary>
    public GameObject gameObject { get; internal set; } = null!;
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody { get; internal set; }
}
