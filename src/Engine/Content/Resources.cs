namespace Zorbel.Engine;

/// <summary>Loads resources by path from the running world's content.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current?.content.Load<T>(path);
}
