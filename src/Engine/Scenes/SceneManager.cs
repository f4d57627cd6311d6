namespace Zorbel.Engine;

/// <summary>Loads scenes by name, at the end of the frame in which they were asked for.</summary>
public sealed class SceneManager
{
    readonly ISceneWorld _world;
    string? _pending;

    internal SceneManager(ISceneWorld world) { _world = world; }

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

    /// <summary>Replaces the running scene at once (hosts use it for the first scene); false when it could not be loaded.</summary>
    public bool LoadNow(string name)
    {
        _world.Enter(); // the scene's Awake calls mean this world
        // A scene that failed is not read again (a countdown asks for it on every frame).
        if (_failed.ContainsKey(name) && !_world.content.HasPackageScene(name)) return false;
        var scene = _world.content.ReadScene(name, out var unusable);
        // The file at fault, relative to content/ (none for a scene from a package).
        string? rel = _world.content.HasPackageScene(name) ? null : $"scenes/{name}.json";
        if (scene == null)
        {
            // The content store has logged the file and why already.
            if (unusable != null) Fail(name, rel, $"content/{rel} {unusable}", log: false);
            else Fail(name, null, $"there is no scene named '{name}'");
            return false;
        }
        SceneData data;
        try { data = SceneData.ParseCached(scene.Value.text, scene.Value.file); }
        catch (Exception e)
        {
            Fail(name, rel, e is SceneFormatException ? e.Message : $"{scene.Value.file}: cannot be read ({e.GetType().Name}: {e.Message})");
            return false;
        }
        _world.ClearForSceneLoad();
        activeSceneName = name;
        try { data.Instantiate(_world); }
        catch (Exception e)
        {
            // What was made stays; the file is marked as failed so it is not set up again.
            Fail(name, rel, $"{scene.Value.file}: cannot be set up ({e.GetType().Name}: {e.Message})");
        }
        _world.FlushDestroys();
        // A downloaded scene cannot strand a child: it always has a way back home.
        if (_world.content.IsDownloadedScene(name)) _world.KeepAWayHome();
        if (!_world.headless) _world.ReleaseUnusedTextures();
        loadCount++;
        return true;
    }

    readonly Dictionary<string, (string? file, string message)> _failed = new();

    /// <summary>Scenes that could not be loaded: the file at fault relative to content/ (none when there is no such scene, or it came from a package) and the message logged.</summary>
    public IReadOnlyDictionary<string, (string? file, string message)> failedScenes => _failed;

    /// <summary>Raised once for each scene that could not be loaded: its name, the file at fault (or none), the message.</summary>
    public event Action<string, string?, string>? SceneFailed;

    void Fail(string name, string? file, string message, bool log = true)
    {
        _failed[name] = (file, message);
        if (log) Log.Once("scene-failed|" + name, "[error] " + message);
        try { SceneFailed?.Invoke(name, file, message); } catch (Exception e) { Log.Write($"[error] a scene failure handler failed: {e.Message}"); }
    }
}
