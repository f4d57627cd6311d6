using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Zorbel.Engine;

// Bodies: one per object with a live Rigidbody2D or collider; their settings and mass.
public sealed partial class PhysicsSystem
{
    BodyHandle GetOrCreate(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var e)) return e;
        var tf = go.transform;
        var p = tf.position;
        var s = tf.lossyScale;
        var body = _aether.CreateBody(new AVec(p.X, p.Y), tf.rotation * Deg2Rad, BodyType.Static);
        e = new BodyHandle(go, body) { scale = new Vector2(s.X, s.Y) };
        body.Tag = e;
        e.lastPosition = body.Position;
        e.lastRotation = body.Rotation;
        _ = tf.position;
        e.version = tf.version;
        _byObject[go] = e;
        _entries.Add(e);
        return e;
    }

    void ReleaseIfEmpty(BodyHandle e)
    {
        if (e.rb != null || e.shapes.Count > 0) return;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.joint != null && (j.a == e || j.b == e)) RemoveJoint(j);
        }
        _aether.Remove(e.body);
        e.removed = true;
        _byObject.Remove(e.gameObject);
        _entries.Remove(e);
    }

    static void SyncBodySettings(BodyHandle e, Rigidbody2D rb)
    {
        var body = e.body;
        var type = rb.bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (body.BodyType != type)
        {
            body.BodyType = type;
            if (type == BodyType.Static) { body.LinearVelocity = default; body.AngularVelocity = 0; }
            e.massDirty = true;
        }
        if (rb.mass != e.mass) e.massDirty = true;
        if (e.massDirty) UpdateMass(e);
        if (body.LinearDamping != rb.linearDamping) body.LinearDamping = rb.linearDamping;
        if (body.AngularDamping != rb.angularDamping) body.AngularDamping = rb.angularDamping;
        if (body.FixedRotation != rb.freezeRotation) body.FixedRotation = rb.freezeRotation;
    }

    /// <summary>Spreads the body's mass over its solid shapes by area (over its triggers if it has no solid one).</summary>
    static void UpdateMass(BodyHandle e)
    {
        e.massDirty = false;
        e.minExtent = float.MaxValue;
        e.thinnest = float.MaxValue;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            var s = e.shapes[i];
            if (s.builtTrigger) continue;
            for (int k = 0; k < s.fixtures.Count; k++)
            {
                var shape = s.fixtures[k].Shape;
                if (shape.ShapeType == ShapeType.Circle) { e.minExtent = MathF.Min(e.minExtent, shape.Radius); continue; }
                if (shape.ShapeType != ShapeType.Polygon) { e.thinnest = 0; continue; }
                var id = AXf.Identity;
                shape.ComputeAABB(out AABB box, ref id, 0);
                e.minExtent = MathF.Min(e.minExtent, MathF.Min(box.Extents.X, box.Extents.Y));
            }
        }
        e.thinnest = MathF.Min(e.thinnest, e.minExtent);
        var rb = e.rb;
        e.mass = rb?.mass ?? 0;
        var body = e.body;
        if (rb == null || body.BodyType != BodyType.Dynamic) return;
        float solid = 0, sensors = 0;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            var s = e.shapes[i];
            if (s.builtTrigger) sensors += s.area; else solid += s.area;
        }
        bool useSensors = solid <= 0;
        float area = useSensors ? sensors : solid;
        float density = area > 0 && rb.mass > 0 ? rb.mass / area : 0;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            var s = e.shapes[i];
            float d = s.builtTrigger == useSensors ? density : 0;
            for (int k = 0; k < s.fixtures.Count; k++)
                if (s.fixtures[k].Shape.Density != d) s.fixtures[k].Shape.Density = d;
        }
        body.ResetMassData();
        if (density == 0 && rb.mass > 0) body.Mass = rb.mass;
    }

    internal void BodyEnabled(Rigidbody2D rb)
    {
        var e = GetOrCreate(rb.gameObject);
        if (e.rb != null && e.rb != rb) return; // one body per object: the first one counts
        e.rb = rb;
        rb.physicsHandle = e;
        SyncBodySettings(e, rb);
        if (e.body.BodyType != BodyType.Static)
        {
            e.body.LinearVelocity = ToAether(rb.velocity);
            e.body.AngularVelocity = rb.angularVelocity * Deg2Rad;
        }
        e.writtenVelocity = rb.velocity;
        e.writtenAngular = rb.angularVelocity;
        e.body.Awake = true;
    }

    internal void BodyDisabled(Rigidbody2D rb)
    {
        if (rb.physicsHandle is not { } e) return;
        rb.physicsHandle = null;
        if (e.rb != rb) return;
        e.rb = null;
        if (!e.removed)
        {
            // Colliders left behind stay as a static body.
            e.body.BodyType = BodyType.Static;
            e.body.LinearVelocity = default;
            e.body.AngularVelocity = 0;
            ReleaseIfEmpty(e);
        }
    }
}
