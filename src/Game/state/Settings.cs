namespace Zorbel;

/// <summary>The build-time settings (the constants come from the project file) and the links made from them.</summary>
public static partial class Settings
{
    // The addresses the cross-promotion contacts, read through these so that tests can point them
    // at a server of their own; the game always uses the build's settings.
    internal static string promoServer = promoServerUrl;
    internal static string moreGamesAssets = moreGamesAssetsUrl;
    internal static string moreGamesScene = moreGamesSceneUrl;

    /// <summary>Points the cross-promotion addresses back at the build's settings.</summary>
    internal static void ResetAddresses()
    {
        promoServer = promoServerUrl;
        moreGamesAssets = moreGamesAssetsUrl;
        moreGamesScene = moreGamesSceneUrl;
    }

    /// <summary>The store page link of a package identifier.</summary>
    public static string StorePage(string packageIdentifier) => storePageUrl + packageIdentifier;

    /// <summary>The store page link of a title of the maker named by its button, or null when it is not one.</summary>
    public static string? OtherTitleStorePage(string buttonName)
    {
        foreach (var (name, package) in otherTitles)
            if (name == buttonName) return StorePage(package);
        return null;
    }
}
