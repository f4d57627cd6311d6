using SkiaSharp;

namespace Zorbel.ContentBuilder.Core;

/// <summary>Paint helpers shared by all the art: the dark rounded outline, glossy fills, colours.</summary>
public static class Ink
{
    public static readonly SKColor Outline = new(0x2A, 0x22, 0x3E);
    public static readonly SKColor ShadowColor = new(0x1C, 0x26, 0x40, 0xD9);
    public static readonly SKColor Glass = new(0x9F, 0xE4, 0xFF);
    public static readonly SKColor Tyre = new(0x3B, 0x3A, 0x4A);
    public static readonly SKColor Rim = new(0xD9, 0xDE, 0xE8);
    public static readonly SKColor Steel = new(0xA8, 0xB0, 0xBF);
    public static readonly SKColor White = new(0xFA, 0xFA, 0xF7);
    public static readonly SKColor Lamp = new(0xFF, 0xE0, 0x5A);
    public static readonly SKColor TailLamp = new(0xFF, 0x5A, 0x4A);

    public static SKColor Hex(string hex)
    {
        hex = hex.TrimStart('#');
        var v = Convert.ToUInt32(hex, 16);
        return hex.Length == 8
            ? new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Light(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(0x20, 0x18, 0x38, c.Alpha), t);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>Top-lit vertical gradient over the given bounds (y down in whatever space the
    /// bounds are in): lighter at the top, a touch darker at the bottom.</summary>
    public static SKPaint Gloss(SKColor c, SKRect bounds, bool yUp = false)
    {
        var top = new SKPoint(0, yUp ? bounds.Bottom : bounds.Top);
        var bottom = new SKPoint(0, yUp ? bounds.Top : bounds.Bottom);
        return new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Fill,
            Shader = SKShader.CreateLinearGradient(top, bottom,
                new[] { Light(c, 0.30f), c, Dark(c, 0.10f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        };
    }

    public static SKPaint Stroke(float width, SKColor? c = null) => new()
    {
        Color = c ?? Outline,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Fills the path with a glossy gradient and gives it a dark rounded outline.</summary>
    public static void Blob(SKCanvas c, SKPath p, SKColor color, float outline, bool gloss = true)
    {
        using var f = gloss ? Gloss(color, p.Bounds) : Fill(color);
        c.DrawPath(p, f);
        if (outline > 0)
        {
            using var s = Stroke(outline);
            c.DrawPath(p, s);
        }
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>A polygon with its corners rounded off by radius r.</summary>
    public static SKPath RoundPoly(float r, params float[] xy)
    {
        using var raw = Poly(xy);
        using var pe = SKPathEffect.CreateCorner(r);
        using var paint = new SKPaint { PathEffect = pe, Style = SKPaintStyle.Fill };
        var res = new SKPath();
        paint.GetFillPath(raw, res);
        return res;
    }

    /// <summary>A five-pointed star centred at (cx, cy), points rounded.</summary>
    public static SKPath Star(float cx, float cy, float rOuter, float rInner, float round, int points = 5, float rot = -90)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            var a = (rot + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? rOuter : rInner;
            xy[i * 2] = cx + r * MathF.Cos(a);
            xy[i * 2 + 1] = cy + r * MathF.Sin(a);
        }
        return round > 0 ? RoundPoly(round, xy) : Poly(xy);
    }

    public static SKPath Union(IEnumerable<SKPath> paths)
    {
        SKPath? acc = null;
        foreach (var p in paths)
        {
            if (acc == null) { acc = new SKPath(p); continue; }
            var next = acc.Op(p, SKPathOp.Union) ?? throw new InvalidOperationException("union failed");
            acc.Dispose();
            acc = next;
        }
        return acc ?? new SKPath();
    }

    public static SKPath Intersect(SKPath a, SKPath b) =>
        a.Op(b, SKPathOp.Intersect) ?? throw new InvalidOperationException("intersect failed");

    public static SKPath Transformed(SKPath p, SKMatrix m)
    {
        var res = new SKPath(p);
        res.Transform(m);
        return res;
    }
}
