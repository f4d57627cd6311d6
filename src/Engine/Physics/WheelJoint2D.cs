using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// A wheel joint between this object's body (the vehicle) and a connected body (the wheel): the
/// wheel's centre is held at the anchor, sprung along the axis, turns freely about it, and a motor
/// can drive it. The fields are read before every fixed step: switching the motor on and off or
/// changing its speed works at any time. The joint exists while both bodies are in the world.
/// </summary>
public sealed class WheelJoint2D : Component
{
    public Rigidbody2D? connectedBody;
    /// <summary>Anchor in this object's local space (where the wheel's centre sits).</summary>
    public Vector2 anchor;
    /// <summary>Suspension axis in this object's local space.</summary>
    public Vector2 axis = new(0, 1);
    /// <summary>Suspension spring frequency (Hz) and damping ratio (0 Hz: no spring, the wheel slides freely along the axis).</summary>
    public float suspensionFrequency = 4f;
    public float suspensionDamping = 0.7f;
    /// <summary>
    /// Motor speed in degrees per second, of the wheel relative to the vehicle; positive turns
    /// counter-clockwise, so a negative speed drives a vehicle facing +x forward.
    /// </summary>
    public float motorSpeed;
    /// <summary>Largest torque the motor may apply (N·m).</summary>
    public float maxMotorTorque = 10f;
    /// <summary>The motor drives the wheel only while this is on.</summary>
    public bool useMotor;

    /// <summary>Turning speed of the wheel relative to the vehicle in degrees per second (0 while the joint is not in the world).</summary>
    public float jointSpeed => physicsHandle?.jointSpeed ?? 0f;

    protected internal override void OnEnable() => (world as IPhysicsWorld)?.physics.JointEnabled(this);
    protected internal override void OnDisable() => (world as IPhysicsWorld)?.physics.JointDisabled(this);
    /// <summary>Physics-side data of the joint, kept by the physics system.</summary>
    internal JointHandle? physicsHandle;
    protected internal override void OnCloned(Component original) => physicsHandle = null;
}
