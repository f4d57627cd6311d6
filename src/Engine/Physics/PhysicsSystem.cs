using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Zorbel.Engine;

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
///
/// The parts: the step and the bodies (this file and PhysicsSystem.Bodies.cs), the shapes
/// (PhysicsSystem.Shapes.cs), the wheel joints (PhysicsSystem.Joints.cs) and the contacts
/// (<see cref="ContactTracker"/>). Components hold typed handles (<see cref="BodyHandle"/>,
/// <see cref="ShapeHandle"/>, <see cref="JointHandle"/>); only this folder's internals touch Aether.
/// </summary>
public sealed partial class PhysicsSystem : IDisposable
{
    readonly AWorld _aether;
    readonly Dictionary<GameObject, BodyHandle> _byObject = new();
    readonly List<BodyHandle> _entries = new();
    readonly List<JointHandle> _joints = new();
    readonly ContactTracker _contacts;
    int _nextShapeId;
    bool _anyFast;
    /// <summary>This step: the most a fast dynamic body moves beyond half its smallest half-extent, and the thinnest static or kinematic shape.</summary>
    float _overshoot, _thinnestFixed;

    internal PhysicsSystem()
    {
        _aether = new AWorld(new AVec(0, 0));
        _contacts = new ContactTracker(_aether, _entries);
    }

    /// <summary>Number of bodies in the physics world (tests, benchmarks).</summary>
    internal int bodyCount => _entries.Count;

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>One fixed step: sync moved transforms into bodies, simulate, write bodies back, deliver contacts.</summary>
    internal void Step(float dt)
    {
        SortByDepth();
        _overshoot = float.NegativeInfinity;
        _thinnestFixed = float.MaxValue;
        var g = Physics2D.gravity;
        for (int i = 0; i < _entries.Count; i++) BeforeStep(_entries[i], dt, g);
        for (int i = 0; i < _joints.Count; i++) SyncJoint(_joints[i]);

        // Aether's time-of-impact pass (which allocates for each impact it finds) runs for every
        // contact of a static or kinematic body with a dynamic one, whatever the dynamic body asks:
        // run it only on steps where some dynamic body moves further than half its own smallest
        // half-extent and half the thinnest static or kinematic shape's (an edge has none). Less
        // than that, the step cannot carry it through anything, and the discrete solver keeps it out.
        _anyFast = _overshoot >= 0.5f * _thinnestFixed;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = _anyFast;
        _aether.Step(dt);

        for (int i = 0; i < _entries.Count; i++) AfterStep(_entries[i]);
        _contacts.Collect();
        _contacts.Deliver();
    }

    void BeforeStep(BodyHandle e, float dt, Vector2 g)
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
        if (rb == null) { _thinnestFixed = MathF.Min(_thinnestFixed, e.thinnest); return; }
        SyncBodySettings(e, rb);
        if (body.BodyType != BodyType.Dynamic) _thinnestFixed = MathF.Min(_thinnestFixed, e.thinnest);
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
        float speedSq = v.X * v.X + v.Y * v.Y;
        bool slow = speedSq < reach * reach;
        if (body.IgnoreCCD != slow) body.IgnoreCCD = slow;
        if (!slow) _overshoot = MathF.Max(_overshoot, MathF.Sqrt(speedSq) * dt - e.minExtent * 0.5f);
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

    static void AfterStep(BodyHandle e)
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

    static void Teleport(BodyHandle e)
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
        _contacts.Clear();
    }

    // ---- conversions -------------------------------------------------------------------------

    internal const float Deg2Rad = MathF.PI / 180f;
    internal const float Rad2Deg = 180f / MathF.PI;
    internal static float Dist2(AVec a, AVec b) { float dx = a.X - b.X, dy = a.Y - b.Y; return dx * dx + dy * dy; }
    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
}
