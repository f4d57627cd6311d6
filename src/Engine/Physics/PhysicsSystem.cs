using System.Numerics;

namespace Zorbel.Engine;

/// <summary>World gravity and other settings of the 2D physics.</summary>
public static class Physics2D
{
    public static Vector2 gravity = new(0, -9.81f);
}

/// <summary>
/// The 2D physics world (Aether.Physics2D): bodies follow their transforms, a fixed step, and
/// contacts delivered after each step as trigger-enter and collision-begin callbacks.
/// </summary>
public sealed class PhysicsSystem : IDisposable
{
    readonly World _world;
    internal PhysicsSystem(World world) { _world = world; }

    /// <summary>One fixed step: sync moved transforms into bodies, simulate, write bodies back, deliver contacts.</summary>
    internal void Step(float dt) { }

    internal void ColliderEnabled(Collider2D c) { }
    internal void ColliderDisabled(Collider2D c) { }
    internal void BodyEnabled(Rigidbody2D b) { }
    internal void BodyDisabled(Rigidbody2D b) { }
    internal void JointEnabled(WheelJoint2D j) { }
    internal void JointDisabled(WheelJoint2D j) { }

    public void Dispose() { }
}
