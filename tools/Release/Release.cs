using System.Globalization;
using System.Text.RegularExpressions;

namespace Zorbel.Release;

/// <summary>The platforms a release is built for, and what each is packed as.</summary>
enum Os { Linux, Windows, MacOS }

sealed record Target(string rid, Os os, string debArch)
{
    public static readonly Target[] all =
    [
        new("linux-x64", Os.Linux, "amd64"),
        new("linux-arm64", Os.Linux, "arm64"),
        new("win-x64", Os.Windows, ""),
        new("osx-x64", Os.MacOS, ""),
        new("osx-arm64", Os.MacOS, ""),
    ];

    public static Target Of(string rid) => all.FirstOrDefault(t => t.rid == rid)
        ?? throw new ArgumentException($"unknown platform '{rid}' (one of {string.Join(", ", all.Select(t => t.rid))})");

    /// <summary>The game's program in the publish folder.</summary>
    public string binary => os == Os.Windows ? "Zorbel.exe" : "Zorbel";
}

/// <summary>
/// The release's name, version and date, read from the Debian changelog in packaging/ (its first
/// entry): the one place the version is written. The date is every archive's time stamp.
/// </summary>
sealed partial record Release(string packagingDir, string version, DateTimeOffset date)
{
    public const string package = "zorbel";
    public const string appId = "com.vorlane.zorbel";
    public const string name = "Zorbel";

    public static Release Read(string packagingDir)
    {
        var text = File.ReadAllText(Path.Combine(packagingDir, "changelog"));
        var head = HeadLine().Match(text);
        var trailer = TrailerLine().Match(text);
        if (!head.Success || !trailer.Success) throw new InvalidDataException("packaging/changelog: no entry of the form 'zorbel (1.2.3) ...' ending in ' -- Name <mail>  date'");
        var date = DateTimeOffset.ParseExact(trailer.Groups[1].Value, "ddd, dd MMM yyyy HH:mm:ss zzz", CultureInfo.InvariantCulture);
        return new Release(packagingDir, head.Groups[1].Value, date);
    }

    public string Text(string file) => File.ReadAllText(Path.Combine(packagingDir, file))
        .Replace("@VERSION@", version, StringComparison.Ordinal)
        .Replace("@DATE@", date.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public string ArchiveName(Target t) => t.os switch
    {
        Os.Linux => $"{package}-{version}-{t.rid}.tar.gz",
        Os.Windows => $"{name}-{version}-{t.rid}.zip",
        _ => $"{name}-{version}-{t.rid}.zip",
    };
    public string DebName(Target t) => $"{package}_{version}_{t.debArch}.deb";
    public string InstallerName(Target t) => $"{name}-{version}-{t.rid}-setup.exe";

    [GeneratedRegex(@"\A(?:zorbel) \(([0-9][A-Za-z0-9.+~-]*)\) ")]
    private static partial Regex HeadLine();
    [GeneratedRegex(@"^ -- [^<]+<[^>]+>  (.+)$", RegexOptions.Multiline)]
    private static partial Regex TrailerLine();
}
