using System.Text;

namespace Zorbel.PromoBuilder;

/// <summary>
/// The maker's promotion site as static files, keyed by their path in the site ("ads/setup.txt").
/// The same base address always gives the same bytes.
/// </summary>
public static class Site
{
    /// <summary>Where a local PromoServer serves the site unless told otherwise.</summary>
    public const string DefaultBaseUrl = "http://127.0.0.1:8787";

    /// <summary>The link the banner opens: the store page of the title it shows.</summary>
    public const string BannerLink = "https://play.google.com/store/apps/details?id=com.vorlane.trains";

    public static SortedDictionary<string, byte[]> Build(string baseUrl)
    {
        baseUrl = baseUrl.TrimEnd('/');
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["ads/setup.txt"] = Encoding.UTF8.GetBytes(SetupText(baseUrl)),
            ["ads/banner.png"] = ContentBuilder.Art.Promo.ServerBanner(),
        };
        foreach (var (path, bytes) in MoreGames.Build()) files.Add(path, bytes);
        files.Add("index.html", Encoding.UTF8.GetBytes(
            "<!doctype html><meta charset=\"utf-8\"><title>Vorlane</title><p>Vorlane's promotion files for its games.</p>\n"));
        return files;
    }

    /// <summary>
    /// The banner settings: comment lines, a first line that is not read (a version tag), then the
    /// banner line: name, picture address, link.
    /// </summary>
    public static string SetupText(string baseUrl) =>
        "# Banner settings for Vorlane's games, read by the apps at start.\r\n" +
        "// Lines starting with # or // are comments. The first other line is a version tag;\r\n" +
        "// the second is: name,picture address,link\r\n" +
        "v1\r\n" +
        $"trains,{baseUrl}/ads/banner.png,{BannerLink}\r\n";

    /// <summary>Writes the site into a folder (made if needed), replacing what is there.</summary>
    public static void Write(string folder, string baseUrl)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        foreach (var (path, bytes) in Build(baseUrl))
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }
}
