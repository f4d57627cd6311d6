using System.Numerics;

namespace Zorbel.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }
public enum ForceMode2D { Force, Impulse }

/// <summary>A 2D rigid body. Its colliders are the Collider2D components on the same object.</summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    /// <summary>Mass in kg; the colliders' areas spread it.</summary>
    public float mass = 1f;
    /// <summary>Multiplier of world gravity for this body (0 floats, 0.5 falls at half the pull).</summary>
    public float gravityScale = 1f;
    public float linearDamping;
    public float angularDamping = 0.05f;
    public bool freezeRotation;
    /// <summary>Linear velocity in m/s.</summary>
    public Vector2 velocity;
    /// <summary>Angular velocity in degrees per second.</summary>
    public float angularVelocity;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
    public void AddTorque(float torque) { }

    protected internal override void OnEnable() => World.Current?.physics.BodyEnabled(this);
    protected internal override void OnDisable() => World.Current?.physics.BodyDisabled(this);
    internal object? physicsHandle;
    protected internal override void OnCloned(Component original) => physicsHandle = null;
}
