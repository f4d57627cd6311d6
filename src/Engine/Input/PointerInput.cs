using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// Pointer state fed by the host (window mouse and touch, or injected by tests) and its routing:
/// a press goes to the collider under the pointer that is drawn on top, the reverse of the drawing
/// order (the higher sorting order, then nearer the camera, then later in the scene); on every later frame while held the same object gets a drag call (none on the frame of
/// the press); the release goes to that object wherever the pointer is.
///
/// Small hands: presses and releases are queued in the order they came and none is lost. A press
/// and its release that fall between the same two frames (a quick click, a tap, a slow frame) reach
/// the object as a press on one frame and the release on the next. The position the game reads is
/// held inside the drawn picture: a pointer in the letterbox bars or outside the window stands on
/// the picture's edge, so nothing dragged leaves the view; a press outside the picture hits nothing.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Screen position (pixels, bottom left origin), held inside the drawn picture.</summary>
    public Vector2 position => Clamp(_frameEvent ?? _raw);
    /// <summary>Where the host last put the pointer, which may lie outside the picture.</summary>
    public Vector2 rawPosition => _raw;
    public bool held { get; private set; }
    internal bool pressedThisFrame, releasedThisFrame;

    /// <summary>Transitions not yet delivered, oldest first; <see cref="MaxQueued"/> at most.</summary>
    readonly Queue<(bool press, Vector2 at)> _queue = new(MaxQueued);
    const int MaxQueued = 16;
    bool _heldAfterQueue;
    Vector2 _raw;
    Vector2? _frameEvent;
    (float x, float y, float w, float h) _view = (0, 0, float.PositiveInfinity, float.PositiveInfinity);
    GameObject? _pressed;
    /// <summary>The behaviours called for one transition (room taken up front: the first press of a run allocates nothing).</summary>
    readonly List<Behaviour> _buffer = new(16);
    /// <summary>The world whose pointer this is.</summary>
    readonly IInputWorld _world;

    internal PointerInput(IInputWorld world) { _world = world; }

    /// <summary>
    /// Set by a window host: false while the window still shows the previous scene (a new scene's
    /// first frame waits for its pictures). A press then reaches nothing, since what the child
    /// pressed is gone and what lies under the finger is not on screen yet.
    /// </summary>
    public Func<bool>? objectsShown;

    /// <summary>The object that got the current press, if any.</summary>
    public GameObject? pressedObject => _pressed;

    public void MoveTo(Vector2 screen) => _raw = screen;
    public void Press(Vector2 screen)
    {
        _raw = screen;
        if (_heldAfterQueue || _queue.Count >= MaxQueued) return;
        _queue.Enqueue((true, screen));
        _heldAfterQueue = true;
    }
    public void Release(Vector2 screen)
    {
        _raw = screen;
        if (!_heldAfterQueue) return;
        _queue.Enqueue((false, screen));
        _heldAfterQueue = false;
    }
    public void Release() => Release(_raw);

    internal void Process()
    {
        _view = Camera.Viewport(_world.screenWidth, _world.screenHeight);
        pressedThisFrame = releasedThisFrame = false;
        _frameEvent = null;

        if (held && _queue.Count == 0)
        {
            if (_pressed != null && _pressed.activeInHierarchy) Call(_pressed, Callbacks.PointerDrag);
            return;
        }
        // Deliver queued transitions in order; a release that follows a press delivered in this
        // frame waits for the next frame.
        while (_queue.Count > 0)
        {
            var (press, at) = _queue.Peek();
            if (!press && pressedThisFrame) break;
            _queue.Dequeue();
            _frameEvent = at;
            if (press)
            {
                held = true;
                pressedThisFrame = true;
                _pressed = objectsShown == null || objectsShown() ? HitTest(at) : null;
                if (_pressed != null) Call(_pressed, Callbacks.PointerDown);
            }
            else if (held)
            {
                held = false;
                releasedThisFrame = true;
                var target = _pressed;
                _pressed = null;
                if (target != null && target.activeInHierarchy) Call(target, Callbacks.PointerUp);
            }
        }
    }

    Vector2 Clamp(Vector2 p)
    {
        var v = _view;
        if (!(v.w > 0) || !(v.h > 0)) return p;
        return new Vector2(Math.Clamp(p.X, v.x, v.x + v.w), Math.Clamp(p.Y, v.y, v.y + v.h));
    }

    static bool Inside((float x, float y, float w, float h) v, Vector2 p) =>
        p.X >= v.x && p.X <= v.x + v.w && p.Y >= v.y && p.Y <= v.y + v.h;

    /// <summary>The object the pointer would press at this screen point.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        var world = _world;
        var cam = world.mainCamera;
        if (cam == null) return null;
        // Only what is drawn can be pressed: nothing in the letterbox bars or outside the window.
        if (!Inside(Camera.Viewport(world.screenWidth, world.screenHeight), screen)) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var wp = new Vector2(p.X, p.Y);
        GameObject? best = null;
        DrawnKey bestKey = default;
        var targets = world.pointerTargets;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.live || !t.HitTest(wp, out float depth)) continue;
            var key = DrawnAs(t.gameObject, depth);
            if (best == null || key.DrawnAfter(bestKey)) { best = t.gameObject; bestKey = key; }
        }
        return best;
    }

    /// <summary>Where a pressable object stands in the drawing, compared as the drawing orders renderers.</summary>
    readonly record struct DrawnKey(int order, float depth, long objectSeq, long rendererSeq, bool ridesOnAncestor)
    {
        /// <summary>Drawn later, so on top: a higher sorting order, then nearer the camera, then later in the scene.</summary>
        public bool DrawnAfter(DrawnKey o)
        {
            if (order != o.order) return order > o.order;
            if (MathF.Abs(depth - o.depth) > 1e-6f) return depth < o.depth;
            if (objectSeq != o.objectSeq) return objectSeq > o.objectSeq;
            if (rendererSeq != o.rendererSeq) return rendererSeq > o.rendererSeq;
            return ridesOnAncestor && !o.ridesOnAncestor;
        }
    }

    /// <summary>
    /// The drawing place of a pressable object: that of its own renderer, else of its nearest
    /// ancestor's (a cover that is part of a picture, just over that picture), else below
    /// everything drawn at the depth of the hit.
    /// </summary>
    static DrawnKey DrawnAs(GameObject go, float hitDepth)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<Renderer>();
            if (r != null) return new DrawnKey(r.sortingOrder, t.position.Z, t.gameObject.sequence, r.sequence, t.gameObject != go);
        }
        return new DrawnKey(int.MinValue, hitDepth, go.sequence, 0, false);
    }

    void Call(GameObject go, Callbacks which)
    {
        _buffer.Clear();
        foreach (var c in go.components)
            if (c is Behaviour b && b.live && (b.callbacks & which) != 0) _buffer.Add(b);
        for (int i = 0; i < _buffer.Count; i++)
        {
            var b = _buffer[i];
            try
            {
                switch (which)
                {
                    case Callbacks.PointerDown: b.CallPointerDown(); break;
                    case Callbacks.PointerDrag: b.CallPointerDrag(); break;
                    case Callbacks.PointerUp: b.CallPointerUp(); break;
                }
            }
            catch (Exception e) { Log.CallbackFailed(b, which.ToString(), e); }
        }
        _buffer.Clear();
    }

    internal void Reset() { held = _heldAfterQueue = false; _pressed = null; _queue.Clear(); _frameEvent = null; }
}
