using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorbel.Engine;

/// <summary>The body of one object and the colliders on it.</summary>
internal sealed class BodyHandle
{
    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly Body body;
    public Rigidbody2D? rb;
    public readonly List<ShapeHandle> shapes = new();
    /// <summary>Transform version at the last sync; a different one means a move by code.</summary>
    public int version;
    public AVec lastPosition;
    public float lastRotation;
    /// <summary>Lossy scale the shapes were built with.</summary>
    public Vector2 scale;
    public float mass;
    public bool massDirty = true;
    /// <summary>Smallest half-extent of the body's solid shapes (for the continuous-collision choice).</summary>
    public float minExtent = float.MaxValue;
    /// <summary>Smallest half-thickness a body can meet in this one: <see cref="minExtent"/>, or 0 with a solid edge or chain (no thickness).</summary>
    public float thinnest = float.MaxValue;
    public Vector2 writtenVelocity;
    public float writtenAngular;
    public bool moving;
    public AVec velocityBeforeMove;
    public int depth;
    public bool removed;

    public BodyHandle(GameObject go, Body body) { gameObject = go; transform = go.transform; this.body = body; }

    // What Rigidbody2D reads of its body, without touching the physics library itself.
    internal float bodyMass => body.Mass;
    internal Vector2 bodyPosition => PhysicsSystem.ToNumerics(body.Position);
    internal float bodyRotation => body.Rotation * PhysicsSystem.Rad2Deg;
    internal bool awake => body.Awake;
    internal void WakeUp() => body.Awake = true;
}
