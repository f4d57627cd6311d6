namespace Zorbel;

/// <summary>The build-time settings (the constants come from the project file) and the links made from them.</summary>
public static partial class Settings
{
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
