using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// A 2D rigid body. Its colliders are the Collider2D components on the same object (colliders on
/// child objects belong to the children: a child without a body of its own is static).
///
/// The fields are read by the physics system before every fixed step, so they may be changed at
/// any time (a copy's gravity scale set right after Instantiate takes effect on its first step).
/// Moving the object's transform by code teleports the body there before the next step.
/// A Kinematic body is moved by its velocity, by <see cref="MovePosition"/> or by code moves of its
/// transform; it is not pushed, but it does meet trigger colliders of static and other kinematic
/// objects (a letter tile dragged onto its outline).
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Mass in kg; the colliders' areas spread it (trigger colliders carry none while a solid one exists).</summary>
    public float mass = 1f;
    /// <summary>Multiplier of world gravity for this body (0 floats, 0.5 falls at half the pull).</summary>
    public float gravityScale = 1f;
    public float linearDamping;
    public float angularDamping = 0.05f;
    public bool freezeRotation;
    /// <summary>Linear velocity in m/s.</summary>
    public Vector2 velocity;
    /// <summary>Angular velocity in degrees per second (positive turns counter-clockwise).</summary>
    public float angularVelocity;

    /// <summary>Forces and torques added since the last step; applied during the next step only.</summary>
    internal Vector2 pendingForce;
    internal float pendingTorque;
    /// <summary>A target of <see cref="MovePosition"/> waiting for the next step.</summary>
    internal Vector2? moveTarget;

    /// <summary>
    /// A force (N, applied through the next fixed step) or an impulse (N·s, changes the velocity at
    /// once by impulse / mass). Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) { pendingForce += force; return; }
        float m = physicsHandle?.bodyMass ?? mass;
        if (m > 0) velocity += force / m;
    }

    /// <summary>A torque in N·m (positive counter-clockwise) applied through the next fixed step.</summary>
    public void AddTorque(float torque)
    {
        if (bodyType == RigidbodyType2D.Dynamic) pendingTorque += torque;
    }

    /// <summary>World position of the body (x, y). Setting it teleports the body (and its transform).</summary>
    public Vector2 position
    {
        get => physicsHandle?.bodyPosition ?? new Vector2(transform.position.X, transform.position.Y);
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>World rotation of the body in degrees.</summary>
    public float rotation
    {
        get => physicsHandle?.bodyRotation ?? transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>
    /// Moves the body to the world point during the next fixed step by giving it the velocity that
    /// gets it there, so it pushes what lies in its way (meant for kinematic bodies). Its own velocity
    /// is back afterwards.
    /// </summary>
    public void MovePosition(Vector2 worldPosition) => moveTarget = worldPosition;

    /// <summary>False while the body sleeps (at rest for a while; any push wakes it) or is not in the world.</summary>
    public bool isAwake => physicsHandle?.awake ?? false;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => physicsHandle?.WakeUp();

    protected internal override void OnEnable() => (world as IPhysicsWorld)?.physics.BodyEnabled(this);
    protected internal override void OnDisable() => (world as IPhysicsWorld)?.physics.BodyDisabled(this);
    /// <summary>Physics-side data of the body, kept by the physics system.</summary>
    internal BodyHandle? physicsHandle;
    protected internal override void OnCloned(Component original)
    {
        physicsHandle = null;
        pendingForce = default; pendingTorque = 0; moveTarget = null;
    }
}
