namespace Zorbel.Engine;

/// <summary>Scene content: a button that loads the named scene when pressed.</summary>
public sealed class SceneLoadButton : Behaviour, IWayHome
{
    public string sceneName = "";

    string? IWayHome.wayHome => sceneName;

    protected override void OnPointerDown()
    {
        if (sceneName.Length > 0) Scenes.LoadScene(sceneName);
    }
}
