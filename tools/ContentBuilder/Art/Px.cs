using SkiaSharp;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Art;

/// <summary>Pixel-space drawing helpers for the UI, backdrops and characters.</summary>
public static class Px
{
    public static readonly SKColor Sky = Ink.Hex("#7FD3FF");
    public static readonly SKColor SkyTop = Ink.Hex("#4FB0F5");
    public static readonly SKColor Grass = Ink.Hex("#7BD05A");
    public static readonly SKColor GrassDark = Ink.Hex("#4FAE45");
    public static readonly SKColor Gold = Ink.Hex("#FFC93C");
    public static readonly SKColor Red = Ink.Hex("#FF5A5A");
    public static readonly SKColor Blue = Ink.Hex("#3D8BFF");
    public static readonly SKColor Green = Ink.Hex("#4CC35A");
    public static readonly SKColor Purple = Ink.Hex("#9B6BFF");
    public static readonly SKColor Orange = Ink.Hex("#FF9A3C");
    public static readonly SKColor Pink = Ink.Hex("#FF7EB6");

    public static void VGradient(SKCanvas c, SKRect r, params SKColor[] colors)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), colors, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(r, p);
    }

    public static void Radial(SKCanvas c, SKPoint centre, float radius, SKColor inner, SKColor outer, SKRect area)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(centre, radius, new[] { inner, outer }, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(area, p);
    }

    /// <summary>Fill, then the thick dark outline.</summary>
    public static void Blob(SKCanvas c, SKPath p, SKColor color, float outline = 8, bool gloss = true) => Ink.Blob(c, p, color, outline, gloss);

    public static void Fill(SKCanvas c, SKPath p, SKColor color)
    {
        using var f = Ink.Fill(color);
        c.DrawPath(p, f);
    }

    public static SKPath Cloud(float cx, float cy, float w)
    {
        var h = w * 0.45f;
        return Ink.Union(new[]
        {
            Ink.RRect(cx - w / 2, cy - h * 0.35f, w, h * 0.7f, h * 0.35f),
            Ink.Circle(cx - w * 0.18f, cy - h * 0.35f, h * 0.45f),
            Ink.Circle(cx + w * 0.12f, cy - h * 0.45f, h * 0.55f),
        });
    }

    /// <summary>A rolling line of hills along y (baseline) with the given wave, filled down to bottom.</summary>
    public static SKPath Hills(float width, float y, float amp, float waves, float phase, float bottom)
    {
        var p = new SKPath();
        p.MoveTo(0, bottom);
        for (int i = 0; i <= 200; i++)
        {
            var x = width * i / 200f;
            var yy = y - amp * (0.6f * MathF.Sin(phase + x / width * waves * MathF.PI * 2) + 0.4f * MathF.Sin(phase * 1.7f + x / width * waves * 3.1f * MathF.PI));
            p.LineTo(x, yy);
        }
        p.LineTo(width, bottom);
        p.Close();
        return p;
    }

    public static SKPath Star(float cx, float cy, float r, float inner = 0.5f, float round = -1) =>
        Ink.Star(cx, cy, r, r * inner, round < 0 ? r * 0.12f : round);

    /// <summary>Text as a path centred on (cx, cy) (pixels, y down).</summary>
    public static SKPath Text(string s, float cx, float cy, float size, SKTypeface? face = null)
    {
        var p = Fonts.TextPath(s, size, face);
        var b = p.Bounds;
        p.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        return p;
    }

    /// <summary>Lettering: thick dark outline under a white rim under the coloured fill.</summary>
    public static void Lettering(SKCanvas c, SKPath text, SKColor fill, float outline)
    {
        using (var o = Ink.Stroke(outline * 2.2f)) c.DrawPath(text, o);
        using (var w = Ink.Stroke(outline * 1.1f, SKColors.White)) c.DrawPath(text, w);
        using (var f = Ink.Gloss(fill, text.Bounds)) c.DrawPath(text, f);
    }
}
