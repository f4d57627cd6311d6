using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The desktop's opener: xdg-open on Linux, open on macOS, the default handler on Windows. The
/// link is passed as one argument, never through a shell.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        var psi = Command(url);
        try
        {
            using var p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Log.Once("open-link|" + e.GetType().Name, $"[warn] could not open a link: {e.Message}");
        }
    }

    /// <summary>The program and its arguments that open the link on this system.</summary>
    public static ProcessStartInfo Command(string url)
    {
        ProcessStartInfo psi;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            psi = new ProcessStartInfo(url) { UseShellExecute = true };
        else
        {
            psi = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
        }
        psi.RedirectStandardOutput = false;
        psi.RedirectStandardError = false;
        return psi;
    }
}
