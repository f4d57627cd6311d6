using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Zorbel.Engine;

/// <summary>The fixtures of one collider and the field values they were built from.</summary>
internal sealed class ShapeHandle
{
    public readonly Collider2D collider;
    public readonly BodyHandle owner;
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

    public ShapeHandle(Collider2D c, BodyHandle owner, int id) { collider = c; this.owner = owner; this.id = id; }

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
