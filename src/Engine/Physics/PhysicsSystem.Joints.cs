using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Zorbel.Engine;

// Wheel joints: made once both bodies are in the world; motor and spring copied every step.
public sealed partial class PhysicsSystem
{
    internal void JointEnabled(WheelJoint2D j)
    {
        if (j.physicsHandle != null) return;
        var je = new JointHandle(j);
        j.physicsHandle = je;
        _joints.Add(je);
        SyncJoint(je);
    }

    internal void JointDisabled(WheelJoint2D j)
    {
        if (j.physicsHandle is not { } je) return;
        j.physicsHandle = null;
        if (je.joint != null) RemoveJoint(je);
        _joints.Remove(je);
    }

    void RemoveJoint(JointHandle je)
    {
        if (je.joint?.World != null) _aether.Remove(je.joint);
        je.joint = null;
        je.a = je.b = null;
    }

    /// <summary>Creates the joint once both bodies are in the world; copies the motor and spring settings.</summary>
    void SyncJoint(JointHandle je)
    {
        var j = je.component;
        BodyHandle? a = _byObject.GetValueOrDefault(j.gameObject);
        BodyHandle? b = j.connectedBody?.physicsHandle;
        if (a == null || b == null || a == b)
        {
            if (je.joint != null) RemoveJoint(je);
            return;
        }
        if (je.joint != null && (je.a != a || je.b != b || je.anchor != j.anchor || je.axis != j.axis || je.scale != a.scale))
            RemoveJoint(je);
        if (je.joint == null)
        {
            var anchor = j.anchor * a.scale;
            var axis = j.axis * a.scale;
            if (axis.LengthSquared() < 1e-12f) axis = new Vector2(0, 1);
            axis = Vector2.Normalize(axis);
            var worldAnchor = a.body.GetWorldPoint(ToAether(anchor));
            var joint = new WheelJoint(a.body, b.body, worldAnchor, a.body.GetWorldVector(ToAether(axis)), true)
            {
                LocalAnchorA = ToAether(anchor),
                LocalAnchorB = new AVec(0, 0),
            };
            _aether.Add(joint);
            je.joint = joint;
            je.a = a; je.b = b;
            je.anchor = j.anchor; je.axis = j.axis; je.scale = a.scale;
        }
        var w = je.joint;
        float speed = j.motorSpeed * Deg2Rad;
        if (w.MotorEnabled != j.useMotor) w.MotorEnabled = j.useMotor;
        if (w.MotorSpeed != speed) w.MotorSpeed = speed;
        if (w.MaxMotorTorque != j.maxMotorTorque) w.MaxMotorTorque = j.maxMotorTorque;
        if (w.Frequency != j.suspensionFrequency) w.Frequency = j.suspensionFrequency;
        if (w.DampingRatio != j.suspensionDamping) w.DampingRatio = j.suspensionDamping;
    }
}
