namespace Zorbel.PromoBuilder;

/// <summary>The two more-games packages (assets and scene).</summary>
public static class MoreGames
{
    public static IEnumerable<(string path, byte[] bytes)> Build() => [];
}
