namespace Zorbel.Engine;

/// <summary>
/// A font shipped under content/fonts/, by name without a path ("Quicksand-Bold" is
/// content/fonts/Quicksand-Bold.ttf). The file is read within <see cref="ContentStore.MaxFontBytes"/>
/// and checked table by table before any rasteriser sees it (<see cref="FontCheck"/>); what the
/// rasteriser gets holds only the tables that were checked. A font that fails leaves its text
/// undrawn and is logged once.
/// </summary>
public sealed class FontFile
{
    public string name { get; }
    /// <summary>The checked font: the tables text drawing needs, each inside the file.</summary>
    public byte[] data { get; }

    FontFile(string name, byte[] data) { this.name = name; this.data = data; }

    /// <summary>
    /// The fonts a text's font field names: one name, or several joined by '+' ("NotoSansHebrew-Bold+NotoSans-Bold"),
    /// the first drawing every letter it has and the next the letters it lacks.
    /// </summary>
    public static string[] Names(string font) => font.Split('+', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A font name is letters, digits, '-', '_' and '.', no path and no "..".</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 64 && !name.Contains("..") && name[0] != '.' &&
        name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.');

    internal static FontFile? Load(ContentStore store, string name)
    {
        if (!IsPlainName(name))
        {
            Log.Once("font-name|" + name, $"[error] the font '{name}' is refused: fonts are named without a path and come from content/fonts only");
            return null;
        }
        var rel = "fonts/" + name + ".ttf";
        var bytes = store.ReadBounded(rel, ContentStore.MaxFontBytes, out var failure);
        if (bytes == null)
        {
            if (failure == null) Log.Once("content|" + rel, $"[error] content/{rel} is missing; text in that font is not drawn");
            return null;
        }
        var (font, why) = FontCheck.Check(bytes);
        if (font == null)
        {
            ContentStore.Fail(rel, $"is not a font that can be drawn ({why}); text in it is not drawn");
            return null;
        }
        return new FontFile(name, font);
    }
}
