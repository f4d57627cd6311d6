using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// A wheel joint between this object's body (the vehicle) and a connected body (the wheel): the
/// wheel turns freely about the anchor, sprung along the axis, and a motor can drive it.
/// </summary>
public sealed class WheelJoint2D : Component
{
    public Rigidbody2D? connectedBody;
    /// <summary>Anchor in this object's local space (where the wheel's centre sits).</summary>
    public Vector2 anchor;
    /// <summary>Suspension axis in this object's local space.</summary>
    public Vector2 axis = new(0, 1);
    /// <summary>Suspension spring frequency (Hz) and damping ratio.</summary>
    public float suspensionFrequency = 4f;
    public float suspensionDamping = 0.7f;
    /// <summary>Motor speed in degrees per second (negative turns clockwise: forward for a vehicle facing right).</summary>
    public float motorSpeed;
    /// <summary>Largest torque the motor may apply (N·m).</summary>
    public float maxMotorTorque = 10f;
    /// <summary>The motor drives the wheel only while this is on.</summary>
    public bool useMotor;

    protected internal override void OnEnable() => World.Current?.physics.JointEnabled(this);
    protected internal override void OnDisable() => World.Current?.physics.JointDisabled(this);
    internal object? physicsHandle;
    protected internal override void OnCloned(Component original) => physicsHandle = null;
}
