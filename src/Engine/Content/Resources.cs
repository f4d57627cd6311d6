namespace Zorbel.Engine;

/// <summary>Loads resources by path from the running world's content.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => (RunningWorld.current as IContentWorld)?.content.Load<T>(path);
}
