using System.Collections;
using System.Reflection;

namespace Zorbel.Engine;

/// <summary>Building a parsed scene in a world: its objects, their fields, references and resources.</summary>
public sealed partial class SceneData
{
    /// <summary>Creates the scene's objects in the world: all fields set, then every Awake, then enabling.</summary>
    internal void Instantiate(ISceneWorld world)
    {
        if (_clearColor.HasValue) world.clearColor = _clearColor.Value;
        var created = new List<GameObject>();
        var pending = new List<(Component c, MemberInfo m, Value v)>();
        foreach (var o in _objects) created.Add(Build(o, null, world, pending));
        var found = new CreatedObjects(created);
        foreach (var (c, m, v) in pending)
        {
            object? value = Realise(v, MemberType(m), world, found);
            if (m is FieldInfo f) f.SetValue(c, value); else ((PropertyInfo)m).SetValue(c, value);
        }
        world.RegisterTrees(created);
    }

    static GameObject Build(ObjectSpec o, Transform? parent, ISceneWorld world, List<(Component, MemberInfo, Value)> pending)
    {
        var go = new GameObject(o.name, world, addToWorld: parent == null);
        if (parent != null) { parent.children.Add(go.transform); go.transform.SetParentRaw(parent); }
        go.transform.localPosition = o.position;
        go.transform.localRotation = o.rotation;
        go.transform.localScale = o.scale;
        if (!o.active) go.SetActiveRaw(false);
        foreach (var cs in o.components)
        {
            var c = cs.type.Create();
            go.AttachNew(c);
            foreach (var (m, v) in cs.fields) pending.Add((c, m, v));
        }
        foreach (var child in o.children) Build(child, go.transform, world, pending);
        return go;
    }

    /// <summary>
    /// The objects a scene made, found by name or path as <see cref="World.FindAny"/> finds them
    /// among them (the first by name, depth first, in file order): the names are listed once, at
    /// the first reference (the puzzle's 170 pieces each name their sparkle, among some 900 objects).
    /// </summary>
    sealed class CreatedObjects(List<GameObject> roots)
    {
        Dictionary<string, GameObject>? _byName;

        internal GameObject? Find(string path)
        {
            if (_byName == null)
            {
                _byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
                foreach (var r in roots) List(r.transform);
            }
            int slash = path.IndexOf('/');
            if (!_byName.TryGetValue(slash < 0 ? path : path.Substring(0, slash), out var go) || slash < 0) return go;
            return go.transform.Find(path.Substring(slash + 1))?.gameObject;
        }

        void List(Transform t)
        {
            if (t.gameObject.isDestroyed) return;
            _byName!.TryAdd(t.gameObject.name, t.gameObject);
            foreach (var c in t.children) List(c);
        }
    }

    static object? Realise(Value v, Type target, ISceneWorld world, CreatedObjects created)
    {
        switch (v)
        {
            case Constant c: return c.value;
            case ResourceRef r:
                if (r.type == typeof(Sprite)) return world.content.Load<Sprite>(r.path);
                if (r.type == typeof(AudioClip)) return world.content.Load<AudioClip>(r.path);
                return world.content.Load<Texture>(r.path);
            case ObjectRef o:
                var go = created.Find(o.path)!;
                if (o.type == typeof(GameObject)) return go;
                if (o.type == typeof(Transform)) return go.transform;
                return go.GetComponent(o.type);
            case ArrayValue a:
                var items = a.items.Select(i => Realise(i, a.elementType, world, created)).ToList();
                if (a.collectionType.IsArray)
                {
                    var arr = Array.CreateInstanceFromArrayType(a.collectionType, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                    return arr;
                }
                var list = (IList)Activator.CreateInstance(a.collectionType)!;
                foreach (var i in items) list.Add(i);
                return list;
            case RecordValue rec:
                var obj = Activator.CreateInstance(rec.type)!;
                foreach (var (m, fv) in rec.fields)
                {
                    var value = Realise(fv, MemberType(m), world, created);
                    if (m is FieldInfo f) f.SetValue(obj, value); else ((PropertyInfo)m).SetValue(obj, value);
                }
                return obj;
        }
        return null;
    }
}
