using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AXf = nkast.Aether.Physics2D.Common.Transform;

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
