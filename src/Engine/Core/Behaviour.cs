using System.Reflection;

namespace Zorbel.Engine;

/// <summary>A component with game callbacks. Override only the callbacks you need.</summary>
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
    /// <summary>A 2D contact with a trigger collider began (this or the other collider is a trigger).</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>A 2D collision (no trigger involved) began.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    // The world calls the callbacks through these, so that game classes override them as plain
    // protected methods whichever assembly they live in.
    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallPointerDown() => OnPointerDown();
    internal void CallPointerDrag() => OnPointerDrag();
    internal void CallPointerUp() => OnPointerUp();
    internal void CallTriggerEnter2D(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallCollisionEnter2D(Collision2D collision) => OnCollisionEnter2D(collision);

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
            void Check(string method, Callbacks flag, params Type[] args)
            {
                var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
                if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour)) cb |= flag;
            }
            Check(nameof(Awake), Callbacks.Awake);
            Check(nameof(Start), Callbacks.Start);
            Check(nameof(Update), Callbacks.Update);
            Check(nameof(LateUpdate), Callbacks.LateUpdate);
            Check(nameof(OnPointerDown), Callbacks.PointerDown);
            Check(nameof(OnPointerDrag), Callbacks.PointerDrag);
            Check(nameof(OnPointerUp), Callbacks.PointerUp);
            Check(nameof(OnTriggerEnter2D), Callbacks.TriggerEnter, typeof(Collider2D));
            Check(nameof(OnCollisionEnter2D), Callbacks.CollisionEnter, typeof(Collision2D));
            _cache[t] = cb;
            return cb;
        }
    }
}
