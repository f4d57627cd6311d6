namespace Zorbel.Engine;

/// <summary>What loading a scene needs of a world: to clear it, fill it with the scene's objects
/// and wake them, and to let go of the pictures the scene before used.</summary>
internal interface ISceneWorld : IContentWorld
{
    SceneManager scenes { get; }
    bool headless { get; }
    Color clearColor { get; set; }
    /// <summary>Makes this the running world (the scene's Awake calls mean it).</summary>
    void Enter();
    void ClearForSceneLoad();
    void FlushDestroys();
    void ReleaseUnusedTextures();
    /// <summary>An object by name or path, active or not (scene references).</summary>
    GameObject? FindAny(string nameOrPath, IEnumerable<GameObject>? among = null);
    void RegisterTrees(IReadOnlyList<GameObject> newRoots);
    /// <summary>After a downloaded scene loads: unless a working button of it leads home, the engine's own home button is laid over it.</summary>
    void KeepAWayHome();
}
