namespace Zorbel.Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component
{
    GameObject? _gameObject;
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    /// <summary>The world of the object (none while detached): the way to the subsystems.</summary>
    public IWorld? world => _gameObject?.world;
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
        set { if (_enabled == value) return; _enabled = value; world?.RefreshLive(this); }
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
    PointerDown = 16, PointerDrag = 32, PointerUp = 64,
}
