namespace Zorbel.Engine;

/// <summary>Static entry points that read like the game's sentences.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => (RunningWorld.current as ISceneWorld)?.scenes.Request(name);
    public static string activeSceneName => (RunningWorld.current as ISceneWorld)?.scenes.activeSceneName ?? "";
}
