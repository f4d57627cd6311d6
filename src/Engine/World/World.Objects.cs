namespace Zorbel.Engine;

// The objects of the world: finding them, bringing their components to life, destroying them.
public sealed partial class World
{
    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public IReadOnlyList<GameObject> rootObjects => roots;

    internal GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath.Substring(0, slash);
        var go = FindActive(first);
        if (go == null || slash < 0) return go;
        var t = go.transform.Find(nameOrPath.Substring(slash + 1));
        return t != null && t.gameObject.activeInHierarchy ? t.gameObject : null;
    }

    GameObject? FindActive(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActiveIn(roots[i].transform, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindActiveIn(Transform t, string name)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.isDestroyed) return null;
        if (go.name == name) return go;
        for (int i = 0; i < t.children.Count; i++)
        {
            var found = FindActiveIn(t.children[i], name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an object by name or path whether it is active or not (scene references use this).</summary>
    internal GameObject? FindAny(string nameOrPath, IEnumerable<GameObject>? among = null)
    {
        int slash = nameOrPath.IndexOf('/');
        string first = slash < 0 ? nameOrPath : nameOrPath.Substring(0, slash);
        GameObject? go = null;
        foreach (var r in among ?? roots) { go = FindAnyIn(r.transform, first); if (go != null) break; }
        if (go == null || slash < 0) return go;
        return go.transform.Find(nameOrPath.Substring(slash + 1))?.gameObject;
    }

    static GameObject? FindAnyIn(Transform t, string name)
    {
        if (t.gameObject.isDestroyed) return null;
        if (t.gameObject.name == name) return t.gameObject;
        foreach (var c in t.children) { var f = FindAnyIn(c, name); if (f != null) return f; }
        return null;
    }

    /// <summary>A component added at run time: awake now, start before its first update.</summary>
    internal void ComponentAdded(Component c)
    {
        Awake(c);
        RefreshLive(c);
        if (c is Behaviour b) _pendingStart.Add(b);
    }

    /// <summary>A tree built outside the world's knowledge (a copy, a scene): awake all, then enable.</summary>
    internal void RegisterTree(GameObject root)
    {
        var all = new List<Component>();
        Collect(root.transform, all);
        foreach (var c in all) Awake(c);
        // An object destroyed in its own Awake (a duplicate keeper, say) is never enabled.
        foreach (var c in all) if (!c.destroyed && !c.gameObject.destroyQueued) RefreshLive(c);
        foreach (var c in all) if (c is Behaviour b && !b.destroyed && !b.gameObject.destroyQueued) _pendingStart.Add(b);
    }

    internal void RegisterTrees(IReadOnlyList<GameObject> newRoots)
    {
        var all = new List<Component>();
        foreach (var r in newRoots) Collect(r.transform, all);
        foreach (var c in all) Awake(c);
        // An object destroyed in its own Awake (a duplicate keeper, say) is never enabled.
        foreach (var c in all) if (!c.destroyed && !c.gameObject.destroyQueued) RefreshLive(c);
        foreach (var c in all) if (c is Behaviour b && !b.destroyed && !b.gameObject.destroyQueued) _pendingStart.Add(b);
    }

    static void Collect(Transform t, List<Component> into)
    {
        foreach (var c in t.gameObject.components) if (c is not Transform) into.Add(c);
        foreach (var child in t.children) Collect(child, into);
    }

    static void Awake(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        if (c is Behaviour b && (b.callbacks & Callbacks.Awake) != 0)
        {
            try { b.CallAwake(); } catch (Exception e) { Report(b, "Awake", e); }
        }
    }

    internal void HierarchyActivityChanged(GameObject go) => RefreshTree(go.transform);

    void RefreshTree(Transform t)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i].awoken) RefreshLive(comps[i]);
        for (int i = 0; i < t.children.Count; i++) RefreshTree(t.children[i]);
    }

    /// <summary>Brings the component's live state in line with its object's activity.</summary>
    internal void RefreshLive(Component c)
    {
        if (!c.awoken) return;
        bool want = !c.destroyed && c.enabled && c.gameObject.activeInHierarchy;
        if (want == c.live) return;
        c.live = want;
        if (want)
        {
            if (c is Behaviour beh && !beh.listed)
            {
                beh.listed = true;
                if ((beh.callbacks & Callbacks.Update) != 0) _updates.Add(beh);
                if ((beh.callbacks & Callbacks.LateUpdate) != 0) _lateUpdates.Add(beh);
            }
            try { c.OnEnable(); } catch (Exception e) { Report(c, "OnEnable", e); }
        }
        else
        {
            _compactNeeded = true;
            try { c.OnDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
        }
    }

    internal void QueueDestroy(GameObject go)
    {
        if (go.isDestroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        _destroyObjects.Add(go);
    }

    internal void QueueDestroy(Component c)
    {
        if (c is Transform) { QueueDestroy(c.gameObject); return; }
        if (c.destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.isDestroyed) return;
        var t = go.transform;
        if (t.parent != null) t.DetachForDestroy(); else roots.Remove(go);
        DestroyTree(t);
        _compactNeeded = true;
    }

    void DestroyTree(Transform t)
    {
        var go = t.gameObject;
        foreach (var child in t.children.ToArray()) DestroyTree(child);
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            FinishComponent(c);
        }
        tweens.StopAll(go);
        go.isDestroyed = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        FinishComponent(c);
        c.gameObject.components.Remove(c);
        _compactNeeded = true;
    }

    static void FinishComponent(Component c)
    {
        if (c.live)
        {
            c.live = false;
            try { c.OnDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
        }
        c.destroyed = true;
        if (c is Behaviour b) b.StopAllCoroutines();
        try { c.OnDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); }
    }

    internal void AddCoroutine(Coroutine c) => _coroutines.Add(c);

    /// <summary>Destroys every root object not kept across loads (used by scene loading).</summary>
    internal void ClearForSceneLoad()
    {
        foreach (var go in roots.ToArray())
            if (!go.keepOnLoad) DestroyNow(go);
        _destroyObjects.RemoveAll(g => g.isDestroyed);
        _destroyComponents.RemoveAll(c => c.destroyed);
        _pendingStart.RemoveAll(b => b.destroyed);
        Compact();
    }
}
