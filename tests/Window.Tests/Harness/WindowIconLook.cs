using System.Globalization;
using StbImageSharp;

namespace Zorbel.WindowTests;

/// <summary>The icon a desktop shows for the game's window: its _NET_WM_ICON property, read back
/// with xprop, against the icon picture in the content.</summary>
public static class WindowIconLook
{
    /// <summary>What is wrong with the window's icon, or null when it is the content's icon picture.</summary>
    public static string? Judge(VirtualDisplay display, string windowId, string iconPng, string savePpm)
    {
        var text = Shell.Run("xprop", ["-id", windowId, "-f", "_NET_WM_ICON", "32c", " = $0+", "_NET_WM_ICON"], display.Env());
        var eq = text.stdout.IndexOf('=', StringComparison.Ordinal);
        if (text.exitCode != 0 || eq < 0) return $"the window has no icon (_NET_WM_ICON): {text.stdout.Trim()} {text.stderr.Trim()}";
        var numbers = text.stdout[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(s => uint.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        if (numbers.Length < 2 || numbers.Length < 2 + numbers[0] * numbers[1]) return $"the window's icon is cut short ({numbers.Length} numbers)";
        int w = (int)numbers[0], h = (int)numbers[1];
        using (var f = File.OpenRead(iconPng))
        {
            var want = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
            if ((want.Width, want.Height) != (w, h)) return $"the window's icon is {w}x{h}, the icon picture {want.Width}x{want.Height}";
            var rgb = new byte[w * h * 3];
            int off = 0;
            for (int i = 0; i < w * h; i++)
            {
                uint argb = numbers[2 + i];
                int a = (int)(argb >> 24), r = (int)(argb >> 16) & 255, g = (int)(argb >> 8) & 255, b = (int)argb & 255;
                // Seen over a white task bar.
                rgb[3 * i] = (byte)((r * a + 255 * (255 - a)) / 255);
                rgb[3 * i + 1] = (byte)((g * a + 255 * (255 - a)) / 255);
                rgb[3 * i + 2] = (byte)((b * a + 255 * (255 - a)) / 255);
                var d = want.Data.AsSpan(4 * i, 4);
                if (Math.Abs(d[3] - a) > 2 || (a > 0 && (Math.Abs(d[0] - r) > 2 || Math.Abs(d[1] - g) > 2 || Math.Abs(d[2] - b) > 2))) off++;
            }
            new Picture(w, h, rgb).SavePpm(savePpm);
            if (off > 0) return $"the window's icon differs from {Path.GetFileName(iconPng)} in {off} of its {w * h} pixels (read back: {savePpm})";
        }
        return null;
    }
}
