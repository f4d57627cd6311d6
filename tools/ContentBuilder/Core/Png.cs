using SkiaSharp;

namespace Zorbel.ContentBuilder.Core;

public static class Png
{
    /// <summary>Fixed encoder settings so the same pixels always give the same file.</summary>
    private static readonly SKPngEncoderOptions Options = new(SKPngEncoderFilterFlags.AllFilters, 9);

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(Options) ?? throw new InvalidOperationException("PNG encode failed");
        return data.ToArray();
    }

    /// <summary>A transparent canvas of the given size with premultiplied RGBA pixels.</summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Draws with the callback onto a new w x h picture and returns its PNG bytes.</summary>
    public static byte[] Render(int w, int h, Action<SKCanvas> draw)
    {
        using var bmp = Render2(w, h, draw);
        return Encode(bmp);
    }

    public static SKBitmap Render2(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using (var c = new SKCanvas(bmp)) draw(c);
        return bmp;
    }

    public static SKBitmap Decode(byte[] png) => SKBitmap.Decode(png);
}
