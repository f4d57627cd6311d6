using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// Scene content: lets the player drag the object with the pointer. A press on one of the
/// object's pointer colliders picks it up, keeping the offset between the pointer's world point
/// and the object; while the pointer is held the object follows it (x and y; z stays); the
/// release drops it where it is.
///
/// Rule: a drag ends when the object's 2D collider is switched off. An object whose
/// <see cref="Collider2D"/> is disabled (a letter tile snapped onto its place, say) is not picked
/// up, and one that is being dragged stops following the pointer on the first frame its collider
/// is off, even while the finger keeps moving. Objects without a 2D collider can always be dragged.
///
/// While held, the object's renderer is drawn at <see cref="sortingOrderWhileHeld"/> so it passes
/// over everything else; on release the order it had before is put back, unless something else
/// changed the order during the drag (then that new order stays).
/// </summary>
public sealed class DragObject : Behaviour
{
    /// <summary>Sorting order of the object's renderer while it is held.</summary>
    public int sortingOrderWhileHeld = 1000;

    bool _held;
    Vector2 _offset;
    Renderer? _raised;
    int _orderBefore;

    /// <summary>True while the object follows the pointer.</summary>
    public bool isHeld => _held;

    protected override void OnPointerDown()
    {
        if (!ColliderOn()) return;
        var cam = Camera.main;
        if (cam == null) return;
        var p = PointerWorld(cam);
        var pos = transform.position;
        _offset = new Vector2(pos.X, pos.Y) - p;
        _held = true;
        _raised = GetComponent<Renderer>();
        if (_raised != null)
        {
            _orderBefore = _raised.sortingOrder;
            _raised.sortingOrder = sortingOrderWhileHeld;
        }
    }

    protected override void OnPointerDrag()
    {
        if (!_held) return;
        if (!ColliderOn()) { Drop(); return; }
        var cam = Camera.main;
        if (cam == null) return;
        var p = PointerWorld(cam) + _offset;
        transform.position = new Vector3(p, transform.position.Z);
    }

    protected override void OnPointerUp()
    {
        if (_held) Drop();
    }

    void Drop()
    {
        _held = false;
        if (_raised != null && _raised.isAlive && _raised.sortingOrder == sortingOrderWhileHeld)
            _raised.sortingOrder = _orderBefore;
        _raised = null;
    }

    bool ColliderOn()
    {
        var c = GetComponent<Collider2D>();
        return c == null || c.enabled;
    }

    static Vector2 PointerWorld(Camera cam)
    {
        var w = cam.ScreenToWorldPoint(Input.mousePosition);
        return new Vector2(w.X, w.Y);
    }
}
