using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>Records, at the end of every frame, the scene that has been asked for (before the load replaces it).</summary>
public sealed class SceneRequestRecorder : Behaviour
{
    public readonly List<string> requests = new();

    protected override void LateUpdate()
    {
        var pending = world?.scenes?.pendingScene;
        if (pending != null) requests.Add(pending);
    }

    public static SceneRequestRecorder Attach()
    {
        var go = new GameObject("scene request recorder");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<SceneRequestRecorder>();
    }
}
