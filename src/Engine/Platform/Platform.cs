using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The services a phone gives the game, on the desktop: opening links, the device's model name,
/// the app's package identifier, the line separator, and the bridge the share action goes through.
/// Tests swap in recording stand-ins.
/// </summary>
public static class Platform
{
    public const string AppPackageIdentifier = "com.vorlane.zorbel";

    public static ILinkOpener linkOpener { get; set; } = new DesktopLinkOpener();

    /// <summary>The app's package identifier.</summary>
    public static string packageIdentifier { get; set; } = AppPackageIdentifier;

    /// <summary>The system's line separator.</summary>
    public static string lineSeparator { get; set; } = Environment.NewLine;

    static string? _model;
    /// <summary>The device's model name; on a desktop the machine's product name where the system gives one.</summary>
    public static string deviceModel
    {
        get => _model ??= ReadModel();
        set => _model = value;
    }

    /// <summary>Opens a link through the link check; unsafe links are refused quietly.</summary>
    public static bool OpenURL(string? url) => Links.Open(url);

    static string ReadModel()
    {
        try
        {
            if (RuntimeInformation.IsOSPlatform(OSPlatform.Linux))
            {
                foreach (var f in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
                    if (File.Exists(f))
                    {
                        // A model name is a short line: read no more than a few hundred bytes.
                        var buffer = new char[256];
                        using var r = new StreamReader(f);
                        var s = new string(buffer, 0, r.ReadBlock(buffer, 0, buffer.Length)).Trim('\0', ' ', '\n', '\r');
                        if (s.Length > 0) return s;
                    }
            }
        }
        catch (Exception) { }
        return Environment.MachineName;
    }

    /// <summary>Puts the desktop services back (tests call it after swapping them).</summary>
    public static void Reset()
    {
        linkOpener = new DesktopLinkOpener();
        packageIdentifier = AppPackageIdentifier;
        lineSeparator = Environment.NewLine;
        _model = null;
        JavaBridge.Reset();
        LinkRules.Reset();
    }
}
