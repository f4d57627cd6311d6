using System.Reflection;

namespace Zorbel.Engine;

/// <summary>A component with game callbacks. Override only the callbacks you need. A script that
/// hears 2D contacts derives from <c>MonoBehaviour</c>, which adds those callbacks.</summary>
public abstract class Behaviour : Component
{
    internal Callbacks callbacks;
    internal List<Coroutine> coroutines = new();
    /// <summary>Present in the world's update lists (removal is lazy, at the end of the frame).</summary>
    internal bool listed;

    internal void ResetForClone() { coroutines = new(); listed = false; }

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    /// <summary>The pointer went down on this object's collider.</summary>
    protected virtual void OnPointerDown() { }
    /// <summary>Every frame after the press while the pointer is held, moved or not.</summary>
    protected virtual void OnPointerDrag() { }
    /// <summary>The pointer that went down on this object was released, wherever it is.</summary>
    protected virtual void OnPointerUp() { }

    // The world calls the callbacks through these, so that game classes override them as plain
    // protected methods whichever assembly they live in.
    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallPointerDown() => OnPointerDown();
    internal void CallPointerDrag() => OnPointerDrag();
    internal void CallPointerUp() => OnPointerUp();

    /// <summary>Runs a routine owned by this behaviour: it stops when the object is destroyed.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine)
    {
        var c = new Coroutine(this, routine);
        coroutines.Add(c);
        world?.AddCoroutine(c);
        return c;
    }

    public void StopAllCoroutines()
    {
        foreach (var c in coroutines) c.Stop();
        coroutines.Clear();
    }

    static readonly Dictionary<Type, Callbacks> _cache = new();

    internal static Callbacks CallbacksOf(Type t)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(t, out var cb)) return cb;
            cb = Callbacks.None;
            void Check(string method, Callbacks flag) { if (Overrides(t, method)) cb |= flag; }
            Check(nameof(Awake), Callbacks.Awake);
            Check(nameof(Start), Callbacks.Start);
            Check(nameof(Update), Callbacks.Update);
            Check(nameof(LateUpdate), Callbacks.LateUpdate);
            Check(nameof(OnPointerDown), Callbacks.PointerDown);
            Check(nameof(OnPointerDrag), Callbacks.PointerDrag);
            Check(nameof(OnPointerUp), Callbacks.PointerUp);
            _cache[t] = cb;
            return cb;
        }
    }

    /// <summary>True when the type overrides the engine's callback of that name and those parameters
    /// (declared here or on an engine script base such as <c>MonoBehaviour</c>).</summary>
    internal static bool Overrides(Type t, string method, params Type[] args)
    {
        var m = Kept.All(t).GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        var declared = m?.GetBaseDefinition().DeclaringType;
        return declared != null && declared != m!.DeclaringType
            && declared.Assembly == typeof(Behaviour).Assembly && typeof(Behaviour).IsAssignableFrom(declared);
    }
}
