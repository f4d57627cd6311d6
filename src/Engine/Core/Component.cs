using System.Reflection;

namespace Zorbel.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component
{
    GameObject? _gameObject;
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool isAlive => _gameObject != null && !destroyed && !_gameObject.isDestroyed;
    internal bool destroyed;
    internal bool awoken;
    internal bool started;
    /// <summary>True while the component takes part in the world (its object active, itself enabled).</summary>
    internal bool live;
    /// <summary>Scene-order sequence number, for stable ordering.</summary>
    internal long sequence;

    internal void Attach(GameObject go) => _gameObject = go;

    bool _enabled = true;
    /// <summary>A disabled component takes no part: no callbacks, no drawing, no contacts, no pointer hits.</summary>
    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; World.Current?.RefreshLive(this); }
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Called when the component becomes part of the running world (object active in hierarchy).</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Called when it stops taking part (object deactivated, component or object destroyed).</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>Called once when the component or its object is destroyed, after OnDisable.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy right after its fields were copied from the original (Instantiate):
    /// engine components reset here what must not be shared (native bodies, playing voices, buffers).
    /// </summary>
    protected internal virtual void OnCloned(Component original) { }

    public override string ToString() => $"{(_gameObject?.name ?? "?")} ({GetType().Name})";
}

/// <summary>Which engine callbacks a behaviour type overrides; only those are called.</summary>
[Flags]
internal enum Callbacks
{
    None = 0, Awake = 1, Start = 2, Update = 4, LateUpdate = 8,
    PointerDown = 16, PointerDrag = 32, PointerUp = 64, TriggerEnter = 128, CollisionEnter = 256,
}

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
        World.Current?.AddCoroutine(c);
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
