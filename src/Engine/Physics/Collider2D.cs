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
    internal ShapeHandle? physicsHandle;

    protected internal override void OnEnable()
    {
        if (world is not IPhysicsWorld w) return;
        w.pointerTargets.Add(this);
        w.physics.ColliderEnabled(this);
    }

    protected internal override void OnDisable()
    {
        if (world is not IPhysicsWorld w) return;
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
