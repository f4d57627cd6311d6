namespace Zorbel.Engine;

/// <summary>
/// The world an object belongs to, as the base layer sees it: where its objects live, wake up,
/// tick and are destroyed. The hub (<c>World</c>) is the one implementation; a subsystem reaches
/// its own part of a world through the interface it declares beside itself (the physics through
/// <c>IPhysicsWorld</c>, drawing through <c>IRenderWorld</c>, ...), so no layer below the hub names it.
/// </summary>
public interface IWorld
{
    /// <summary>The objects at the top of the world's hierarchy, in scene order.</summary>
    IReadOnlyList<GameObject> rootObjects { get; }

    internal long NextSequence();
    internal void AddRoot(GameObject go);
    internal void RemoveRoot(GameObject go);
    /// <summary>An active object at this name or path ("CarBody9/Smoke"), first in scene order.</summary>
    internal GameObject? Find(string nameOrPath);
    internal void ComponentAdded(Component c);
    /// <summary>A tree built outside the world's knowledge (a copy): awake all, then enable.</summary>
    internal void RegisterTree(GameObject root);
    internal void HierarchyActivityChanged(GameObject go);
    internal void RefreshLive(Component c);
    internal void QueueDestroy(GameObject go);
    internal void QueueDestroy(Component c);
    internal void AddCoroutine(Coroutine c);
    /// <summary>Engine components advanced every frame right after the updates (particles, animators).</summary>
    internal List<ITicking> ticking { get; }
    /// <summary>What the pointer can press (the live colliders).</summary>
    internal List<IPointerTarget> pointerTargets { get; }
}
