namespace Zorbel.Engine;

/// <summary>Static entry points that read like the game's sentences.</summary>
public static class Scenes
{
    public static void LoadScene(string name) => World.Current?.scenes.Request(name);
    public static string activeSceneName => World.Current?.scenes.activeSceneName ?? "";
}
