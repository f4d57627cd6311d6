using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AXf = nkast.Aether.Physics2D.Common.Transform;

namespace Zorbel.Engine;

/// <summary>
/// The contacts of the physics world and their own state: which collider pairs touch (by the
/// pair of shape ids, so a collider switched off and on again starts anew), the enter events of
/// one step, and their delivery to the behaviours of both objects. Trigger overlaps are tested
/// here, not by Aether (whose sensor contacts allocate every step, and which pairs no kinematic
/// body with static and kinematic ones): every moving body's colliders are looked up in the
/// broadphase after each step.
/// </summary>
internal sealed class ContactTracker
{
    readonly AWorld _aether;
    readonly List<BodyHandle> _entries;
    // Room for the pairs of a busy scene, taken up front: the first contacts in play allocate nothing.
    HashSet<long> _touching = new(PairRoom);
    HashSet<long> _touchingNext = new(PairRoom);
    readonly List<ContactEvent> _events = new(PairRoom);
    const int PairRoom = 256;
    readonly Collision2D _collision = new();
    readonly QueryReportFixtureDelegate _overlapQuery;
    ShapeHandle? _queryShape;
    int _queryChild;
    bool _delivering;

    internal ContactTracker(AWorld aether, List<BodyHandle> entries)
    {
        _aether = aether;
        _entries = entries;
        _overlapQuery = OverlapCandidate;
    }

    /// <summary>After a step: the pairs that touch now; those that did not before become events.</summary>
    internal void Collect()
    {
        _touchingNext.Clear();
        var head = _aether.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is ShapeHandle sa && c.FixtureB.Tag is ShapeHandle sb)
                Touch(sa, sb, c.FixtureA.IsSensor || c.FixtureB.IsSensor);
        }
        // Trigger overlaps: each moving body's colliders with everything else (static with static never meet).
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.rb == null || e.body.BodyType == BodyType.Static || !e.body.Enabled) continue;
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
        if (other.Tag is not ShapeHandle so || so.owner == s.owner) return true;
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
    /// Whether two shapes touch. Circles and polygons go through the contact manifolds; other
    /// pairs (edge chains) through the distance of the two shapes, with each shape's distance
    /// proxy made once (Aether's own overlap test makes new ones every call).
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
                var input = new DistanceInput
                {
                    ProxyA = Proxy(a, childA), ProxyB = Proxy(b, childB), TransformA = xa, TransformB = xb, UseRadii = true,
                };
                Distance.ComputeDistance(out var output, out _, input);
                return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
        }
    }

    /// <summary>The distance proxies of every fixture's shape, made with the fixture (the overlap of an edge chain with anything needs them).</summary>
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Shape, DistanceProxy[]> Proxies = new();

    /// <summary>A new fixture's shape gets the distance proxies of its children at once, so no step makes them.</summary>
    internal static void Prepare(Shape shape)
    {
        var all = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < all.Length; i++) all[i] = new DistanceProxy(shape, i);
        Proxies.AddOrUpdate(shape, all);
    }

    /// <summary>Drops a shape's proxies (its size changed in place); they are made again when next needed.</summary>
    internal static void Forget(Shape shape) => Proxies.Remove(shape);

    static DistanceProxy Proxy(Shape shape, int child)
    {
        if (!Proxies.TryGetValue(shape, out var all)) { Prepare(shape); Proxies.TryGetValue(shape, out all); }
        return all![child];
    }

    static long PairKey(ShapeHandle a, ShapeHandle b)
    {
        int lo = Math.Min(a.id, b.id), hi = Math.Max(a.id, b.id);
        return ((long)lo << 32) | (uint)hi;
    }

    void Touch(ShapeHandle a, ShapeHandle b, bool trigger)
    {
        long key = PairKey(a, b);
        if (!_touchingNext.Add(key)) return;
        if (!_touching.Contains(key)) _events.Add(new ContactEvent(a, b, trigger));
    }

    /// <summary>Calls the contact callbacks of the events collected (not from inside a callback).</summary>
    internal void Deliver()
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
    void DeliverTo(ShapeHandle self, ShapeHandle other, bool trigger)
    {
        var col = self.collider;
        if (!col.live || col.physicsHandle != self) return;
        var comps = col.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactListener b || !comps[i].live) continue;
            if (trigger)
            {
                if (!b.hearsTriggers) continue;
                try { b.TriggerEnter2D(other.collider); }
                catch (Exception e) { Log.CallbackFailed(comps[i], "OnTriggerEnter2D", e); }
            }
            else
            {
                if (!b.hearsCollisions) continue;
                _collision.gameObject = other.collider.gameObject;
                _collision.collider = other.collider;
                _collision.otherCollider = col;
                _collision.rigidbody = other.owner.rb;
                try { b.CollisionEnter2D(_collision); }
                catch (Exception e) { Log.CallbackFailed(comps[i], "OnCollisionEnter2D", e); }
            }
            if (!col.live || col.physicsHandle != self) return;
        }
    }

    /// <summary>Forgets every pair and event (the world is being cleared).</summary>
    internal void Clear()
    {
        _touching.Clear();
        _touchingNext.Clear();
        _events.Clear();
    }

    readonly record struct ContactEvent(ShapeHandle a, ShapeHandle b, bool trigger);
}
