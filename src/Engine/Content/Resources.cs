namespace Zorbel.Engine;

/// <summary>Loads resources by path from the running world's content.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => (RunningWorld.current as IContentWorld)?.content.Load<T>(path);

    /// <summary>A data file of the game as text (content/data/ + path, "languages/en.json"), checked like every shipped file; null when missing or damaged.</summary>
    public static string? LoadData(string path) => (RunningWorld.current as IContentWorld)?.content.ReadData(path);
}
