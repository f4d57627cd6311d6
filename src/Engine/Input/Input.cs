using System.Numerics;

namespace Zorbel.Engine;

/// <summary>A collider that the pointer can press.</summary>
internal interface IPointerTarget
{
    GameObject gameObject { get; }
    bool live { get; }
    /// <summary>True if the world point (x, y) lies on it, with the depth of the hit (world z).</summary>
    bool HitTest(Vector2 worldPoint, out float depth);
}

/// <summary>The pointer as the game reads it. Mouse and touch are one pointer.</summary>
public static class Input
{
    internal static World? world;

    /// <summary>Pointer position in screen pixels from the bottom left; z is 0.</summary>
    public static Vector3 mousePosition => world == null ? Vector3.Zero : new Vector3(world.pointer.position, 0);
    public static bool GetMouseButton(int button) => button == 0 && world != null && world.pointer.held;
    public static bool GetMouseButtonDown(int button) => button == 0 && world != null && world.pointer.pressedThisFrame;
    public static bool GetMouseButtonUp(int button) => button == 0 && world != null && world.pointer.releasedThisFrame;
}

/// <summary>
/// Pointer state fed by the host (window mouse and touch, or injected by tests) and its routing:
/// a press goes to the collider under the pointer nearest the camera (ties: the higher sorting
/// order); on every later frame while held the same object gets a drag call (none on the frame of
/// the press); the release goes to that object wherever the pointer is.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Screen position (pixels, bottom left origin).</summary>
    public Vector2 position { get; private set; }
    public bool held { get; private set; }
    internal bool pressedThisFrame, releasedThisFrame;
    bool _pressQueued, _releaseQueued;
    GameObject? _pressed;
    readonly List<Behaviour> _buffer = new();

    /// <summary>The object that got the current press, if any.</summary>
    public GameObject? pressedObject => _pressed;

    public void MoveTo(Vector2 screen) => position = screen;
    public void Press(Vector2 screen) { position = screen; if (!held || _releaseQueued) _pressQueued = true; }
    public void Release(Vector2 screen) { position = screen; if (held || _pressQueued) _releaseQueued = true; }
    public void Release() => Release(position);

    internal void Process(World world)
    {
        pressedThisFrame = releasedThisFrame = false;
        bool press = _pressQueued, release = _releaseQueued;
        _pressQueued = _releaseQueued = false;

        if (held && !press && !release)
        {
            if (_pressed != null && _pressed.activeInHierarchy) Call(_pressed, Callbacks.PointerDrag);
        }
        if (press && held)
        {
            // A release and a new press between two frames: finish the old gesture first.
            ReleaseNow();
        }
        if (press)
        {
            held = true;
            pressedThisFrame = true;
            _pressed = HitTest(world, position);
            if (_pressed != null) Call(_pressed, Callbacks.PointerDown);
        }
        if (release && held) ReleaseNow();

        void ReleaseNow()
        {
            held = false;
            releasedThisFrame = true;
            var target = _pressed;
            _pressed = null;
            if (target != null && target.activeInHierarchy) Call(target, Callbacks.PointerUp);
        }
    }

    /// <summary>The object the pointer would press at this screen point.</summary>
    public GameObject? HitTest(World world, Vector2 screen)
    {
        var cam = world.mainCamera;
        if (cam == null) return null;
        var p = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        var wp = new Vector2(p.X, p.Y);
        GameObject? best = null;
        float bestDepth = float.MaxValue; int bestOrder = int.MinValue; long bestSeq = long.MinValue;
        var targets = world.pointerTargets;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.live || !t.HitTest(wp, out float depth)) continue;
            var go = t.gameObject;
            int order = go.GetComponent<Renderer>()?.sortingOrder ?? int.MinValue;
            bool better = depth < bestDepth - 1e-6f
                || (MathF.Abs(depth - bestDepth) <= 1e-6f && (order > bestOrder || (order == bestOrder && go.sequence > bestSeq)));
            if (better) { best = go; bestDepth = depth; bestOrder = order; bestSeq = go.sequence; }
        }
        return best;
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
            catch (Exception e) { World.Report(b, which.ToString(), e); }
        }
        _buffer.Clear();
    }

    internal void Reset() { held = false; _pressed = null; _pressQueued = _releaseQueued = false; }
}
