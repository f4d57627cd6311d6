namespace Zorbel.Engine;

/// <summary>Loads scenes by name, at the end of the frame in which they were asked for.</summary>
public sealed class SceneManager
{
    readonly World _world;
    string? _pending;

    internal SceneManager(World world) { _world = world; }

    /// <summary>The name of the scene now running ("" before the first load).</summary>
    public string activeSceneName { get; private set; } = "";
    /// <summary>How many scene loads have completed; tests use it to see that repeats counted once.</summary>
    public int loadCount { get; private set; }
    /// <summary>The scene asked for and not yet loaded, if any.</summary>
    public string? pendingScene => _pending;

    /// <summary>Asks for a scene; repeats for the scene already asked for count as one load.</summary>
    public void Request(string name) => _pending = name;

    internal void LoadPendingScene()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>Replaces the running scene at once (hosts use it for the first scene).</summary>
    public void LoadNow(string name)
    {
        var scene = _world.content.ReadScene(name);
        if (scene == null)
        {
            Log.Once("scene-missing|" + name, $"[error] there is no scene named '{name}'");
            return;
        }
        SceneData data;
        try { data = SceneData.ParseCached(scene.Value.text, scene.Value.file); }
        catch (SceneFormatException e)
        {
            Log.Once("scene-bad|" + name, "[error] " + e.Message);
            return;
        }
        _world.ClearForSceneLoad();
        activeSceneName = name;
        data.Instantiate(_world);
        _world.FlushDestroys();
        if (!_world.headless) _world.ReleaseUnusedTextures();
        loadCount++;
    }
}

/// <summary>Static entry points that read like the game's sentences.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => World.Current?.scenes.Request(name);
    public static string activeSceneName => World.Current?.scenes.activeSceneName ?? "";
}
