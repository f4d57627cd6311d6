namespace Zorbel.Engine;

// What the world is to the layers below it: the base's IWorld and each subsystem's view of it.
// The layers name only these interfaces, never World itself.
public sealed partial class World
{
    long IWorld.NextSequence() => NextSequence();
    void IWorld.AddRoot(GameObject go) => AddRoot(go);
    void IWorld.RemoveRoot(GameObject go) => RemoveRoot(go);
    GameObject? IWorld.Find(string nameOrPath) => Find(nameOrPath);
    void IWorld.ComponentAdded(Component c) => ComponentAdded(c);
    void IWorld.RegisterTree(GameObject root) => RegisterTree(root);
    void IWorld.HierarchyActivityChanged(GameObject go) => HierarchyActivityChanged(go);
    void IWorld.RefreshLive(Component c) => RefreshLive(c);
    void IWorld.QueueDestroy(GameObject go) => QueueDestroy(go);
    void IWorld.QueueDestroy(Component c) => QueueDestroy(c);
    void IWorld.AddCoroutine(Coroutine c) => AddCoroutine(c);
    List<ITicking> IWorld.ticking => ticking;
    List<IPointerTarget> IWorld.pointerTargets => pointerTargets;

    List<Renderer> IRenderWorld.renderers => renderers;
    List<Camera> IRenderWorld.cameras => cameras;
    int IRenderWorld.sceneLoads => scenes.loadCount;
    bool IRenderWorld.pointerActive => pointer.held || pointer.pressedThisFrame || pointer.releasedThisFrame;

    void ISceneWorld.Enter() => Enter();
    void ISceneWorld.ClearForSceneLoad() => ClearForSceneLoad();
    void ISceneWorld.FlushDestroys() => FlushDestroys();
    void ISceneWorld.ReleaseUnusedTextures() => ReleaseUnusedTextures();
    GameObject? ISceneWorld.FindAny(string nameOrPath, IEnumerable<GameObject>? among) => FindAny(nameOrPath, among);
    void ISceneWorld.RegisterTrees(IReadOnlyList<GameObject> newRoots) => RegisterTrees(newRoots);
    void ISceneWorld.KeepAWayHome() => KeepAWayHome();
}
