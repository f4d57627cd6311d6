using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Zorbel.Engine;

/// <summary>The Aether joint of one WheelJoint2D (none while a body is missing) and what it was made from.</summary>
internal sealed class JointHandle
{
    public readonly WheelJoint2D component;
    public WheelJoint? joint;
    public BodyHandle? a, b;
    public Vector2 anchor, axis, scale;
    public JointHandle(WheelJoint2D j) { component = j; }

    /// <summary>The wheel's turning speed relative to the vehicle in degrees per second (0 with no joint).</summary>
    internal float jointSpeed => joint is { } j ? j.JointSpeed * PhysicsSystem.Rad2Deg : 0f;
}
