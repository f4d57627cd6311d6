using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AVertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Zorbel.Engine;

// Shapes: the fixtures of each collider, built with the object's lossy scale and rebuilt when it changes.
public sealed partial class PhysicsSystem
{
    internal void ColliderEnabled(Collider2D c)
    {
        if (c.physicsHandle != null) return;
        var e = GetOrCreate(c.gameObject);
        var s = new ShapeHandle(c, e, ++_nextShapeId);
        c.physicsHandle = s;
        e.shapes.Add(s);
        Build(e, s);
        e.massDirty = true;
        UpdateMass(e);
        e.body.Awake = true;
    }

    internal void ColliderDisabled(Collider2D c)
    {
        if (c.physicsHandle is not { } s) return;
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

    static void RebuildAll(BodyHandle e)
    {
        bool resized = false;
        for (int i = 0; i < e.shapes.Count; i++)
        {
            if (Resize(e, e.shapes[i])) { resized = true; continue; }
            RemoveFixtures(e, e.shapes[i]);
            Build(e, e.shapes[i]);
        }
        if (resized)
        {
            // The broadphase learns the new size when the fixtures are placed again; a body at rest
            // wakes to find its new contacts.
            var p = e.body.Position;
            e.body.SetTransform(ref p, e.body.Rotation);
            e.body.Awake = true;
        }
        e.massDirty = true;
    }

    /// <summary>
    /// A circle whose object was scaled keeps its fixture: its radius and centre change in place
    /// (a tyre that grows or shrinks in play makes nothing new). False for any other shape.
    /// </summary>
    static bool Resize(BodyHandle e, ShapeHandle s)
    {
        if (s.collider is not CircleCollider2D circle || s.fixtures.Count != 1 || s.fixtures[0].Shape is not CircleShape shape || s.ShapeChanged()) return false;
        var sc = e.scale;
        shape.Radius = CircleRadius(circle, sc);
        shape.Position = ToAether(circle.offset * sc);
        ContactTracker.Forget(shape);
        s.area = shape.MassData.Area;
        return true;
    }

    static float CircleRadius(CircleCollider2D circle, Vector2 sc) =>
        MathF.Max(MathF.Abs(circle.radius) * MathF.Max(MathF.Abs(sc.X), MathF.Abs(sc.Y)), MinExtent);

    static void RemoveFixtures(BodyHandle e, ShapeHandle s)
    {
        for (int i = 0; i < s.fixtures.Count; i++) e.body.Remove(s.fixtures[i]);
        s.fixtures.Clear();
    }

    /// <summary>Rebuilds a collider whose shape fields changed; updates cheap settings in place.</summary>
    static void SyncShape(BodyHandle e, ShapeHandle s)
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
            for (int i = 0; i < s.fixtures.Count; i++) SetTrigger(s.fixtures[i], c.isTrigger);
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

    static void Build(BodyHandle e, ShapeHandle s)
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
                AddFixture(e, s, new CircleShape(CircleRadius(circle, sc), 1) { Position = ToAether(centre) });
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

    static void BuildPolygon(BodyHandle e, ShapeHandle s, Vector2[] points, Vector2 offset, Vector2 sc)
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

    static void AddFixture(BodyHandle e, ShapeHandle s, Shape shape)
    {
        var c = s.collider;
        var f = e.body.CreateFixture(shape);
        ContactTracker.Prepare(f.Shape);
        f.Tag = s;
        SetTrigger(f, c.isTrigger);
        f.Friction = c.friction;
        f.Restitution = c.bounciness;
        s.area += f.Shape.MassData.Area;
        s.fixtures.Add(f);
    }

    /// <summary>
    /// A trigger's fixture is a sensor that makes no contacts in Aether (whose sensor contacts
    /// test their overlap with new vertex arrays every step): the contact tracker tests trigger
    /// overlaps itself, allocating nothing.
    /// </summary>
    static void SetTrigger(Fixture f, bool trigger)
    {
        f.IsSensor = trigger;
        f.CollidesWith = trigger ? Category.None : Category.All;
    }
}
