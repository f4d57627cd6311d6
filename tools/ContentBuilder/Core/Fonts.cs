using SkiaSharp;

namespace Zorbel.ContentBuilder.Core;

/// <summary>The shipped fonts. The system has no usable default typeface, so everything that
/// draws text loads one of these files.</summary>
public static class Fonts
{
    public static string Dir => Path.Combine(AppContext.BaseDirectory, "fonts");

    private static readonly Lazy<SKTypeface> bold = new(() =>
        SKTypeface.FromFile(Path.Combine(Dir, "Quicksand-Bold.ttf"))
        ?? throw new FileNotFoundException("fonts/Quicksand-Bold.ttf"));

    public static SKTypeface Bold => bold.Value;

    private static readonly Lazy<SKTypeface> sans = new(() => Load("NotoSans-Bold.ttf"));
    private static readonly Lazy<SKTypeface> hebrew = new(() => Load("NotoSansHebrew-Bold.ttf"));

    /// <summary>Noto Sans Bold: Latin, Greek and Cyrillic.</summary>
    public static SKTypeface Sans => sans.Value;
    /// <summary>Noto Sans Hebrew Bold.</summary>
    public static SKTypeface Hebrew => hebrew.Value;

    /// <summary>The font a letter tile is drawn in: Quicksand where it has the letter.</summary>
    public static SKTypeface ForLetter(char ch) => ch switch
    {
        >= '\u0590' and <= '\u05FF' => Hebrew,
        >= '\u0400' and <= '\u04FF' => Sans,
        _ => Bold,
    };

    private static SKTypeface Load(string file) =>
        SKTypeface.FromFile(Path.Combine(Dir, file)) ?? throw new FileNotFoundException("fonts/" + file);

    /// <summary>Outline of the text as a path, baseline at y = 0, x starting at 0, in pixels at the
    /// given size (y down, as the font gives it).</summary>
    public static SKPath TextPath(string text, float size, SKTypeface? face = null)
    {
        using var font = new SKFont(face ?? Bold, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        return font.GetTextPath(text, new SKPoint(0, 0));
    }

    public static float Measure(string text, float size)
    {
        using var font = new SKFont(Bold, size);
        return font.MeasureText(text);
    }
}
