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

/// <summary>World gravity and other settings of the 2D physics.</summary>
public static class Physics2D
{
    /// <summary>Gravity in m/s², read every step (world units are metres).</summary>
    public static Vector2 gravity = new(0, -9.81f);
}

/// <summary>
/// The 2D physics world (Aether.Physics2D): bodies follow their transforms, a fixed step, and
/// contacts delivered after each step as trigger-enter and collision-begin callbacks.
///
/// How objects map to bodies:
/// - every object with a live Rigidbody2D or a live Collider2D has one body; its colliders are the
///   fixtures of that body. A collider on an object without a live Rigidbody2D is static, even when
///   a parent has a body (a child that must move with physics carries its own body).
/// - shapes are built with the object's lossy scale (x, y) and rebuilt when it changes.
/// - gravity is applied per body as mass × gravity × gravityScale (the Aether world has none).
/// - before each step a transform moved by code (or through a moved parent) teleports its body;
///   after the step dynamic and moving kinematic bodies write their pose back (x, y, rotation;
///   z stays), parents before children, so wheels under a vehicle object work.
///
/// Contacts: a pair of colliders that starts to touch during a step gives one callback to the live
/// behaviours of both objects after the step: OnTriggerEnter2D when either is a trigger, else
/// OnCollisionEnter2D. Touching pairs are tracked per collider pair (a wheel rolling over many
/// segments of one edge chain touches once); a collider switched off forgets its contacts.
/// Aether makes no contacts between two non-dynamic bodies, so for pairs of a kinematic body and a
/// static or kinematic object where one collider is a trigger the overlap is tested here after each
/// step. Two static colliders never meet (a coin's trigger lying on the ground is not "entered").
/// </summary>
public sealed class PhysicsSystem : IDisposable
{
    readonly World _world;
    readonly AWorld _aether;
    readonly Dictionary<GameObject, BodyEntry> _byObject = new();
    readonly List<BodyEntry> _entries = new();
    readonly List<JointEntry> _joints = new();
    HashSet<long> _touching = new();
    HashSet<long> _touchingNext = new();
    readonly List<ContactEvent> _events = new();
    readonly Collision2D _collision = new();
    readonly QueryReportFixtureDelegate _overlapQuery;
    ShapeEntry? _queryShape;
    int _queryChild;
    int _nextShapeId;
    bool _delivering;
    bool _anyFast;

    internal PhysicsSystem(World world)
    {
        _world = world;
        _aether = new AWorld(new AVec(0, 0));
        _overlapQuery = OverlapCandidate;
    }

    /// <summary>Number of bodies in the physics world (tests, benchmarks).</summary>
    internal int bodyCount => _entries.Count;

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>One fixed step: sync moved transforms into bodies, simulate, write bodies back, deliver contacts.</summary>
    internal void Step(float dt)
    {
        SortByDepth();
        _anyFast = false;
        var g = Physics2D.gravity;
        for (int i = 0; i < _entries.Count; i++) BeforeStep(_entries[i], dt, g);
        for (int i = 0; i < _joints.Count; i++) SyncJoint(_joints[i]);

        // Aether's time-of-impact pass allocates for every touching contact, whether or not its
        // bodies ask for it: run it only on steps where some body is fast.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = _anyFast;
        _aether.Step(dt);

        for (int i = 0; i < _entries.Count; i++) AfterStep(_entries[i]);
        CollectContacts();
        Deliver();
    }

    void BeforeStep(BodyEntry e, float dt, Vector2 g)
    {
        var tf = e.transform;
        if (tf.version != e.version)
        {
            var s = tf.lossyScale;
            var scale = new Vector2(s.X, s.Y);
            if (scale != e.scale) { e.scale = scale; RebuildAll(e); }
            Teleport(e);
        }
        for (int i = 0; i < e.shapes.Count; i++) SyncShape(e, e.shapes[i]);
        if (e.massDirty) UpdateMass(e);

        var rb = e.rb;
        var body = e.body;
        if (rb == null) return;
        SyncBodySettings(e, rb);
        if (body.BodyType == BodyType.Static) return;

        if (rb.velocity != e.writtenVelocity) body.LinearVelocity = ToAether(rb.velocity);
        if (rb.angularVelocity != e.writtenAngular) body.AngularVelocity = rb.angularVelocity * Deg2Rad;

        if (rb.moveTarget is Vector2 target)
        {
            rb.moveTarget = null;
            e.moving = true;
            e.velocityBeforeMove = body.LinearVelocity;
            var p = body.Position;
            body.LinearVelocity = new AVec((target.X - p.X) / dt, (target.Y - p.Y) / dt);
        }

        if (body.BodyType != BodyType.Dynamic) return;
        // Continuous collision only for a body that moves more than half its smallest extent in
        // one step: it keeps fast tyres from passing through the thin track, and costs (and
        // allocates, in Aether) nothing while everything rolls at ordinary speed.
        var v = body.LinearVelocity;
        float reach = e.minExtent * 0.5f / dt;
        bool slow = v.X * v.X + v.Y * v.Y < reach * reach;
        if (body.IgnoreCCD != slow) body.IgnoreCCD = slow;
        if (!slow) _anyFast = true;
        if (rb.pendingForce != Vector2.Zero)
        {
            var f = ToAether(rb.pendingForce);
            body.ApplyForce(ref f);
            rb.pendingForce = Vector2.Zero;
        }
        if (rb.pendingTorque != 0) { body.ApplyTorque(rb.pendingTorque); rb.pendingTorque = 0; }
        // Gravity only for awake bodies, as a world's own gravity would: a body at rest may sleep.
        if (body.Awake && rb.gravityScale != 0 && g != Vector2.Zero)
        {
            float k = body.Mass * rb.gravityScale;
            var f = new AVec(g.X * k, g.Y * k);
            body.ApplyForce(ref f);
        }
    }

    void AfterStep(BodyEntry e)
    {
        var body = e.body;
        var tf = e.transform;
        bool simulated = body.BodyType != BodyType.Static && e.rb != null;
        if (simulated)
        {
            var p = body.Position;
            float r = body.Rotation;
            if (p != e.lastPosition || r != e.lastRotation || tf.version != e.version)
            {
                var z = tf.position.Z;
                tf.position = new Vector3(p.X, p.Y, z);
                if (r != e.lastRotation || tf.version != e.version) tf.rotation = r * Rad2Deg;
                e.lastPosition = p;
                e.lastRotation = r;
            }
            var rb = e.rb!;
            if (e.moving)
            {
                e.moving = false;
                body.LinearVelocity = e.velocityBeforeMove;
            }
            rb.velocity = ToNumerics(body.LinearVelocity);
            rb.angularVelocity = body.AngularVelocity * Rad2Deg;
            e.writtenVelocity = rb.velocity;
            e.writtenAngular = rb.angularVelocity;
            rb.pendingForce = Vector2.Zero;
            rb.pendingTorque = 0;
        }
        else if (tf.version != e.version)
        {
            // A parent body moved this one: follow it.
            Teleport(e);
        }
        // Reading the pose cleans the cached world transform of the object and its ancestors, so
        // the next change anywhere above bumps this object's version.
        _ = tf.position;
        e.version = tf.version;
    }

    void Teleport(BodyEntry e)
    {
        var tf = e.transform;
        var p = tf.position;
        var pos = new AVec(p.X, p.Y);
        float rot = tf.rotation * Deg2Rad;
        if (pos != e.body.Position || rot != e.body.Rotation)
        {
            e.body.SetTransform(ref pos, rot);
            if (e.body.BodyType == BodyType.Dynamic) e.body.Awake = true; // put in mid-air, it falls
        }
        e.lastPosition = e.body.Position;
        e.lastRotation = e.body.Rotation;
        e.version = tf.version;
    }

    /// <summary>Bodies in order of depth in the hierarchy (parents write their pose before children).</summary>
    void SortByDepth()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            int d = 0;
            for (var t = _entries[i].transform.parent; t != null; t = t.parent) d++;
            _entries[i].depth = d;
        }
        for (int i = 1; i < _entries.Count; i++)
        {
            var x = _entries[i];
            int j = i - 1;
            while (j >= 0 && _entries[j].depth > x.depth) { _entries[j + 1] = _entries[j]; j--; }
            _entries[j + 1] = x;
        }
    }

    // ---- bodies ------------------------------------------------------------------------------

    BodyEntry GetOrCreate(GameObject go)
    {
        if (_byObject.TryGetValue(go, out var e)) return e;
        var tf = go.transform;
        var p = tf.position;
        var s = tf.lossyScale;
        var body = _aether.CreateBody(new AVec(p.X, p.Y), tf.rotation * Deg2Rad, BodyType.Static);
        e = new BodyEntry(go, body) { scale = new Vector2(s.X, s.Y) };
        body.Tag = e;
        e.lastPosition = body.Position;
        e.lastRotation = body.Rotation;
        _ = tf.position;
        e.version = tf.version;
        _byObject[go] = e;
        _entries.Add(e);
        return e;
    }

    void ReleaseIfEmpty(BodyEntry e)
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

    void SyncBodySettings(BodyEntry e, Rigidbody2D rb)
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
    void UpdateMass(BodyEntry e)
    {
        e.massDirty = false;
        e.minExtent = float.MaxValue;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            var s = e.shapes[i];
            if (s.builtTrigger) continue;
            for (int k = 0; k < s.fixtures.Count; k++)
            {
                var shape = s.fixtures[k].Shape;
                if (shape.ShapeType == ShapeType.Circle) { e.minExtent = MathF.Min(e.minExtent, shape.Radius); continue; }
                if (shape.ShapeType != ShapeType.Polygon) continue;
                var id = AXf.Identity;
                shape.ComputeAABB(out AABB box, ref id, 0);
                e.minExtent = MathF.Min(e.minExtent, MathF.Min(box.Extents.X, box.Extents.Y));
            }
        }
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
        if (rb.physicsHandle is not BodyEntry e) return;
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

    // ---- shapes ------------------------------------------------------------------------------

    internal void ColliderEnabled(Collider2D c)
    {
        if (c.physicsHandle is ShapeEntry) return;
        var e = GetOrCreate(c.gameObject);
        var s = new ShapeEntry(c, e, ++_nextShapeId);
        c.physicsHandle = s;
        e.shapes.Add(s);
        Build(e, s);
        e.massDirty = true;
        UpdateMass(e);
        e.body.Awake = true;
    }

    internal void ColliderDisabled(Collider2D c)
    {
        if (c.physicsHandle is not ShapeEntry s) return;
        c.physicsHandle = null;
        var e = s.owner;
        if (e.removed) return;
        RemoveFixtures(e, s);
        e.shapes.Remove(s);
        e.massDirty = true;
        UpdateMass(e);
        e.body.Awake = true;
        ReleaseIfEmpty(e);
    }

    void RebuildAll(BodyEntry e)
    {
        for (int i = 0; i < e.shapes.Count; i++) { RemoveFixtures(e, e.shapes[i]); Build(e, e.shapes[i]); }
        e.massDirty = true;
    }

    void RemoveFixtures(BodyEntry e, ShapeEntry s)
    {
        for (int i = 0; i < s.fixtures.Count; i++) e.body.Remove(s.fixtures[i]);
        s.fixtures.Clear();
    }

    /// <summary>Rebuilds a collider whose shape fields changed; updates cheap settings in place.</summary>
    void SyncShape(BodyEntry e, ShapeEntry s)
    {
        var c = s.collider;
        if (s.ShapeChanged())
        {
            RemoveFixtures(e, s);
            Build(e, s);
            e.massDirty = true;
            e.body.Awake = true;
            return;
        }
        if (c.isTrigger != s.builtTrigger)
        {
            s.builtTrigger = c.isTrigger;
            for (int i = 0; i < s.fixtures.Count; i++) s.fixtures[i].IsSensor = c.isTrigger;
            e.massDirty = true;
            e.body.Awake = true;
        }
        if (c.friction != s.builtFriction)
        {
            s.builtFriction = c.friction;
            for (int i = 0; i < s.fixtures.Count; i++) s.fixtures[i].Friction = c.friction;
        }
        if (c.bounciness != s.builtBounce)
        {
            s.builtBounce = c.bounciness;
            for (int i = 0; i < s.fixtures.Count; i++) s.fixtures[i].Restitution = c.bounciness;
        }
    }

    const float MinExtent = 0.001f;

    void Build(BodyEntry e, ShapeEntry s)
    {
        var c = s.collider;
        s.Remember();
        s.area = 0;
        var sc = e.scale;
        var centre = c.offset * sc;
        switch (c)
        {
            case BoxCollider2D box:
            {
                float hx = MathF.Max(MathF.Abs(box.size.X * sc.X) / 2, MinExtent);
                float hy = MathF.Max(MathF.Abs(box.size.Y * sc.Y) / 2, MinExtent);
                var v = new AVertices(4)
                {
                    new AVec(centre.X - hx, centre.Y - hy), new AVec(centre.X + hx, centre.Y - hy),
                    new AVec(centre.X + hx, centre.Y + hy), new AVec(centre.X - hx, centre.Y + hy),
                };
                AddFixture(e, s, new PolygonShape(v, 1));
                break;
            }
            case CircleCollider2D circle:
            {
                float r = MathF.Max(MathF.Abs(circle.radius) * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Y)), MinExtent);
                AddFixture(e, s, new CircleShape(r, 1) { Position = ToAether(centre) });
                break;
            }
            case PolygonCollider2D poly:
                BuildPolygon(e, s, poly.points, c.offset, sc);
                break;
            case EdgeCollider2D edge:
            {
                var v = new AVertices(edge.points.Length);
                for (int i = 0; i < edge.points.Length; i++)
                {
                    var p = ToAether((edge.points[i] + c.offset) * sc);
                    if (v.Count > 0 && Dist2(v[^1], p) < 1e-4f) continue;
                    v.Add(p);
                }
                if (v.Count >= 2) AddFixture(e, s, new ChainShape(v, false));
                break;
            }
        }
    }

    void BuildPolygon(BodyEntry e, ShapeEntry s, Vector2[] points, Vector2 offset, Vector2 sc)
    {
        var v = new AVertices(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            var p = ToAether((points[i] + offset) * sc);
            if (v.Count > 0 && Dist2(v[^1], p) < 1e-6f) continue;
            v.Add(p);
        }
        if (v.Count > 1 && Dist2(v[0], v[^1]) < 1e-6f) v.RemoveAt(v.Count - 1);
        if (v.Count < 3 || MathF.Abs(v.GetArea()) < 1e-6f) return;
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddFixture(e, s, new PolygonShape(v, 1));
            return;
        }
        // Concave or with many corners: convex pieces; if the outline cannot be split, its hull.
        List<AVertices>? parts = null;
        try { parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Earclip, true, 0.001f, false); }
        catch (Exception) { parts = null; }
        if (parts == null || parts.Count == 0)
        {
            AddFixture(e, s, new PolygonShape(v, 1));
            return;
        }
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetArea()) > 1e-7f) AddFixture(e, s, new PolygonShape(part, 1));
    }

    void AddFixture(BodyEntry e, ShapeEntry s, Shape shape)
    {
        var c = s.collider;
        var f = e.body.CreateFixture(shape);
        f.Tag = s;
        f.IsSensor = c.isTrigger;
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        s.area += f.Shape.MassData.Area;
        s.fixtures.Add(f);
    }

    // ---- joints ------------------------------------------------------------------------------

    internal void JointEnabled(WheelJoint2D j)
    {
        if (j.physicsHandle is JointEntry) return;
        var je = new JointEntry(j);
        j.physicsHandle = je;
        _joints.Add(je);
        SyncJoint(je);
    }

    internal void JointDisabled(WheelJoint2D j)
    {
        if (j.physicsHandle is not JointEntry je) return;
        j.physicsHandle = null;
        if (je.joint != null) RemoveJoint(je);
        _joints.Remove(je);
    }

    void RemoveJoint(JointEntry je)
    {
        if (je.joint?.World != null) _aether.Remove(je.joint);
        je.joint = null;
        je.a = je.b = null;
    }

    /// <summary>Creates the joint once both bodies are in the world; copies the motor and spring settings.</summary>
    void SyncJoint(JointEntry je)
    {
        var j = je.component;
        BodyEntry? a = _byObject.GetValueOrDefault(j.gameObject);
        BodyEntry? b = j.connectedBody != null && j.connectedBody.physicsHandle is BodyEntry be ? be : null;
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

    // ---- contacts ----------------------------------------------------------------------------

    void CollectContacts()
    {
        _touchingNext.Clear();
        var head = _aether.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is ShapeEntry sa && c.FixtureB.Tag is ShapeEntry sb)
                Touch(sa, sb, c.FixtureA.IsSensor || c.FixtureB.IsSensor);
        }
        // Trigger overlaps Aether does not look for: a kinematic body with static and kinematic objects.
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.rb == null || e.body.BodyType != BodyType.Kinematic) continue;
            for (int k = 0; k < e.shapes.Count; k++)
            {
                var s = e.shapes[k];
                _queryShape = s;
                e.body.GetTransform(out AXf xf);
                for (int f = 0; f < s.fixtures.Count; f++)
                {
                    var fx = s.fixtures[f];
                    for (int child = 0; child < fx.Shape.ChildCount; child++)
                    {
                        _queryFixture = fx;
                        _queryChild = child;
                        // The fixture's cached proxy box lags behind teleports; the broadphase tree does not.
                        fx.Shape.ComputeAABB(out AABB box, ref xf, child);
                        _aether.QueryAABB(_overlapQuery, ref box);
                    }
                }
            }
        }
        _queryShape = null;
        _queryFixture = null;
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    Fixture? _queryFixture;

    bool OverlapCandidate(Fixture other)
    {
        var s = _queryShape!;
        var mine = _queryFixture!;
        if (other.Tag is not ShapeEntry so || so.owner == s.owner) return true;
        if (other.Body.BodyType == BodyType.Dynamic) return true; // Aether's own contacts cover these
        if (!mine.IsSensor && !other.IsSensor) return true;
        if (_touchingNext.Contains(PairKey(s, so))) return true;
        mine.Body.GetTransform(out AXf xa);
        other.Body.GetTransform(out AXf xb);
        mine.Shape.ComputeAABB(out AABB boxA, ref xa, _queryChild);
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            other.Shape.ComputeAABB(out AABB boxB, ref xb, child);
            if (!AABB.TestOverlap(ref boxA, ref boxB)) continue;
            if (Overlap(mine.Shape, _queryChild, ref xa, other.Shape, child, ref xb))
            {
                Touch(s, so, true);
                break;
            }
        }
        return true;
    }

    Manifold _manifold;

    /// <summary>
    /// Whether two shapes touch. Circles and polygons go through the contact manifolds, which
    /// allocate nothing; other pairs (edge chains) through Aether's general overlap test.
    /// </summary>
    bool Overlap(Shape a, int childA, ref AXf xa, Shape b, int childB, ref AXf xb)
    {
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                Collision.CollideCircles(ref _manifold, ca, ref xa, cb, ref xb);
                return _manifold.PointCount > 0;
            case (PolygonShape pa, CircleShape cb):
                Collision.CollidePolygonAndCircle(ref _manifold, pa, ref xa, cb, ref xb);
                return _manifold.PointCount > 0;
            case (CircleShape ca, PolygonShape pb):
                Collision.CollidePolygonAndCircle(ref _manifold, pb, ref xb, ca, ref xa);
                return _manifold.PointCount > 0;
            case (PolygonShape pa, PolygonShape pb):
                Collision.CollidePolygons(ref _manifold, pa, ref xa, pb, ref xb);
                return _manifold.PointCount > 0;
            default:
                return Collision.TestOverlap(a, childA, b, childB, ref xa, ref xb);
        }
    }

    static long PairKey(ShapeEntry a, ShapeEntry b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    void Touch(ShapeEntry a, ShapeEntry b, bool trigger)
    {
        long key = PairKey(a, b);
        if (!_touchingNext.Add(key)) return;
        if (!_touching.Contains(key)) _events.Add(new ContactEvent(a, b, trigger));
    }

    void Deliver()
    {
        if (_events.Count == 0 || _delivering) return;
        _delivering = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var ev = _events[i];
                DeliverTo(ev.a, ev.b, ev.trigger);
                DeliverTo(ev.b, ev.a, ev.trigger);
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    /// <summary>
    /// One side of a contact: the behaviours of the collider's object, while that collider is still
    /// live (a collider switched off by an earlier callback of the same step hears no more).
    /// </summary>
    void DeliverTo(ShapeEntry self, ShapeEntry other, bool trigger)
    {
        var col = self.collider;
        if (!col.live || col.physicsHandle != self) return;
        var comps = col.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.live) continue;
            if (trigger)
            {
                if ((b.callbacks & Callbacks.TriggerEnter) == 0) continue;
                try { b.CallTriggerEnter2D(other.collider); }
                catch (Exception e) { World.Report(b, "OnTriggerEnter2D", e); }
            }
            else
            {
                if ((b.callbacks & Callbacks.CollisionEnter) == 0) continue;
                _collision.gameObject = other.collider.gameObject;
                _collision.collider = other.collider;
                _collision.otherCollider = col;
                _collision.rigidbody = other.owner.rb;
                try { b.CallCollisionEnter2D(_collision); }
                catch (Exception e) { World.Report(b, "OnCollisionEnter2D", e); }
            }
            if (!col.live || col.physicsHandle != self) return;
        }
    }

    public void Dispose()
    {
        _aether.Clear();
        foreach (var e in _entries)
        {
            e.removed = true;
            if (e.rb != null) e.rb.physicsHandle = null;
            foreach (var s in e.shapes) s.collider.physicsHandle = null;
        }
        foreach (var j in _joints) j.component.physicsHandle = null;
        _entries.Clear();
        _byObject.Clear();
        _joints.Clear();
        _touching.Clear();
        _events.Clear();
    }

    // ---- conversions -------------------------------------------------------------------------

    const float Deg2Rad = MathF.PI / 180f;
    const float Rad2Deg = 180f / MathF.PI;
    static float Dist2(AVec a, AVec b) { float dx = a.X - b.X, dy = a.Y - b.Y; return dx * dx + dy * dy; }
    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    // ---- bookkeeping -------------------------------------------------------------------------

    /// <summary>The body of one object and the colliders on it.</summary>
    internal sealed class BodyEntry
    {
        public readonly GameObject gameObject;
        public readonly Transform transform;
        public readonly Body body;
        public Rigidbody2D? rb;
        public readonly List<ShapeEntry> shapes = new();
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
        public Vector2 writtenVelocity;
        public float writtenAngular;
        public bool moving;
        public AVec velocityBeforeMove;
        public int depth;
        public bool removed;

        public BodyEntry(GameObject go, Body body) { gameObject = go; transform = go.transform; this.body = body; }
    }

    /// <summary>The fixtures of one collider and the field values they were built from.</summary>
    internal sealed class ShapeEntry
    {
        public readonly Collider2D collider;
        public readonly BodyEntry owner;
        /// <summary>Unique per enabling: a collider switched off and on again starts new contacts.</summary>
        public readonly int id;
        public readonly List<Fixture> fixtures = new(1);
        public float area;
        public bool builtTrigger;
        public float builtFriction, builtBounce;
        Vector2 _offset, _size;
        float _radius;
        Vector2[]? _points;
        int _pointCount;

        public ShapeEntry(Collider2D c, BodyEntry owner, int id) { collider = c; this.owner = owner; this.id = id; }

        public void Remember()
        {
            var c = collider;
            builtTrigger = c.isTrigger; builtFriction = c.friction; builtBounce = c.bounciness;
            _offset = c.offset;
            switch (c)
            {
                case BoxCollider2D b: _size = b.size; break;
                case CircleCollider2D r: _radius = r.radius; break;
                case PolygonCollider2D p: _points = p.points; _pointCount = p.points.Length; break;
                case EdgeCollider2D d: _points = d.points; _pointCount = d.points.Length; break;
            }
        }

        /// <summary>Geometry fields changed since the build (a new points array counts; editing one in place does not).</summary>
        public bool ShapeChanged()
        {
            var c = collider;
            if (c.offset != _offset) return true;
            return c switch
            {
                BoxCollider2D b => b.size != _size,
                CircleCollider2D r => r.radius != _radius,
                PolygonCollider2D p => p.points != _points || p.points.Length != _pointCount,
                EdgeCollider2D d => d.points != _points || d.points.Length != _pointCount,
                _ => false,
            };
        }
    }

    internal sealed class JointEntry
    {
        public readonly WheelJoint2D component;
        public WheelJoint? joint;
        public BodyEntry? a, b;
        public Vector2 anchor, axis, scale;
        public JointEntry(WheelJoint2D j) { component = j; }
    }

    readonly record struct ContactEvent(ShapeEntry a, ShapeEntry b, bool trigger);
}
