using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;

namespace Zorbel.Engine;

/// <summary>A named object of the scene with a transform and components.</summary>
public sealed class GameObject
{
    string _name;
    bool _activeSelf = true;
    internal readonly List<Component> components = new();
    internal bool isDestroyed;
    internal bool destroyQueued;
    internal bool keepOnLoad;
    internal long sequence;
    /// <summary>The world this object was created in: its components reach their subsystems through it.</summary>
    public IWorld? world { get; }

    public Transform transform { get; }

    public string name { get => _name; set => _name = value ?? ""; }
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy
    {
        get
        {
            if (isDestroyed) return false;
            for (var t = transform; t != null; t = t.parent) if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }
    public bool isAlive => !isDestroyed;

    /// <summary>A new object in the running world (the one whose frame or scene load is under way).</summary>
    public GameObject(string name = "GameObject") : this(name, RunningWorld.current) { }

    internal GameObject(string name, IWorld? world, bool addToWorld = true)
    {
        _name = name;
        this.world = world;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (world != null && addToWorld)
        {
            sequence = world.NextSequence();
            world.AddRoot(this);
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        world?.HierarchyActivityChanged(this);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachNew(c);
        world?.ComponentAdded(c);
        return c;
    }

    /// <summary>Attaches without running any callback (scene loading sets fields first).</summary>
    internal void AttachNew(Component c)
    {
        c.Attach(this);
        c.sequence = world?.NextSequence() ?? 0;
        if (c is Behaviour b) b.callbacks = Behaviour.CallbacksOf(c.GetType());
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    /// <summary>All components of the type on this object, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void ParentChanged() => world?.HierarchyActivityChanged(this);

    public override string ToString() => _name;

    // ---- world-wide operations -------------------------------------------------------------

    /// <summary>
    /// Finds an active object by exact name (the first in scene order), or by a path of names
    /// ("CarBody9/Smoke") whose first part is an active object, in the running world. None when
    /// nothing matches.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => RunningWorld.current?.Find(nameOrPath);

    /// <summary>Queues the object (with its children) for destruction at the end of the frame.</summary>
    public static void Destroy(GameObject? go) => go?.world?.QueueDestroy(go);

    /// <summary>Queues a component for removal at the end of the frame.</summary>
    public static void Destroy(Component? c) { if (c != null) c.world?.QueueDestroy(c); }

    /// <summary>Keeps the object's root alive through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.transform.root.gameObject.keepOnLoad = true;

    /// <summary>
    /// Copies an object: a new root named original + "(Clone)", with deep copies of its children
    /// and components as they stand; references inside the copied subtree point at the copies.
    /// </summary>
    public static GameObject Instantiate(GameObject original)
    {
        var world = original.world ?? throw new InvalidOperationException("the object belongs to no world");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, world, map);
        copy.name = original.name + "(Clone)";
        copy.transform.localPosition = original.transform.position;
        copy.transform.localRotation = original.transform.rotation;
        copy.transform.localScale = original.transform.lossyScale;
        foreach (var pair in map)
            if (pair.Value is Component c && c is not Transform) RemapReferences(c, map);
        foreach (var pair in map)
            if (pair.Value is Component c && c is not Transform) c.OnCloned((Component)pair.Key);
        world.RegisterTree(copy);
        return copy;
    }

    public static GameObject Instantiate(GameObject original, Vector3 position, float rotation = 0)
    {
        var copy = Instantiate(original);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        return copy;
    }

    static GameObject CloneTree(GameObject src, IWorld world, Dictionary<object, object> map, Transform? parent = null)
    {
        var go = new GameObject(src._name, world, addToWorld: parent == null) { _activeSelf = src._activeSelf };
        if (parent == null) go.sequence = world.NextSequence();
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLocalFrom(src.transform);
        if (parent != null)
        {
            go.sequence = world.NextSequence();
            parent.children.Add(go.transform);
            go.transform.SetParentRaw(parent);
        }
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var clone = CloneComponent(c);
            map[c] = clone;
            go.AttachNew(clone);
            clone.awoken = false; clone.started = false; clone.live = false;
        }
        foreach (var child in src.transform.children)
            CloneTree(child.gameObject, world, map, go.transform);
        return go;
    }

    static readonly MethodInfo _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static Component CloneComponent(Component c)
    {
        var clone = (Component)_memberwiseClone.Invoke(c, null)!;
        if (clone is Behaviour b) b.ResetForClone();
        return clone;
    }

    static readonly Dictionary<Type, FieldInfo[]> _refFields = new();

    static FieldInfo[] ReferenceFields(Type t)
    {
        lock (_refFields)
        {
            if (_refFields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
                foreach (var fi in Kept.All(cur).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = fi.FieldType;
                    if (ft == typeof(GameObject) || typeof(Component).IsAssignableFrom(ft)) list.Add(fi);
                }
            f = list.ToArray();
            _refFields[t] = f;
            return f;
        }
    }

    static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var fi in ReferenceFields(c.GetType()))
        {
            var v = fi.GetValue(c);
            if (v != null && map.TryGetValue(v, out var mapped)) fi.SetValue(c, mapped);
        }
    }
}
