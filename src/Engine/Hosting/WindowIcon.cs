namespace Zorbel.Engine;

/// <summary>
/// The window's icon, from the content's small icon picture: decoded on a worker thread once the
/// first scene is set up, and handed to the window after the first frame with pictures, so the
/// start waits for none of it.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The picture the window shows as its icon (the desktop scales it where it needs another size).</summary>
    public const string File = "icons/zorbel-64.png";

    /// <summary>The icon's straight-alpha RGBA pixels, or null (logged once) when the file is missing or damaged.</summary>
    public static (byte[] rgba, int width, int height)? Read(ContentStore store)
    {
        var bytes = store.ReadBounded(File, 1 << 20);
        if (bytes == null) return null;
        if (!Texture.TryPngSize(bytes, out int w, out int h) || w > 1024 || h > 1024)
        {
            ContentStore.Fail(File, "is not an icon picture");
            return null;
        }
        using var px = PictureMemory.Decode(bytes, w, h);
        if (px == null) { ContentStore.Fail(File, "does not decode as a PNG picture"); return null; }
        return (px.span.ToArray(), w, h);
    }
}
