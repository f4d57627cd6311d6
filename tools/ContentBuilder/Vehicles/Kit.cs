using SkiaSharp;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Vehicles;

/// <summary>The small drawing vocabulary the vehicle models are written in. Coordinates are
/// vehicle units, x towards the front, y up, ground at y = 0.</summary>
public sealed class Kit
{
    public SKColor Main { get; }
    public SKColor Second { get; }
    public SKColor Trim { get; }

    public Kit(SKColor main, SKColor second, SKColor trim)
    {
        Main = main; Second = second; Trim = trim;
    }

    public static readonly SKColor Grey = new(0x8E, 0x96, 0xA8);
    public static readonly SKColor DarkGrey = new(0x5C, 0x62, 0x74);
    public static readonly SKColor Black = new(0x3A, 0x36, 0x48);

    public static SKPath R(float x0, float y0, float x1, float y1, float r = 0.12f)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(Math.Min(x0, x1), Math.Min(y0, y1), Math.Max(x0, x1), Math.Max(y0, y1)), r, r);
        return p;
    }

    public static SKPath P(float r, params float[] xy) => r > 0 ? Ink.RoundPoly(r, xy) : Ink.Poly(xy);

    public static SKPath O(float cx, float cy, float rx, float ry = -1) => Ink.Ellipse(cx, cy, rx, ry < 0 ? rx : ry);

    public static Shape S(SKPath p, SKColor c, float line = 1, bool shine = false, bool gloss = true) =>
        new() { Path = p, Color = c, Line = line, Shine = shine, Gloss = gloss };

    /// <summary>A decoration that does not change the piece's silhouette.</summary>
    public static Shape In(SKPath p, SKColor c, float line = 1) => new() { Path = p, Color = c, Line = line, Inside = true };

    /// <summary>A seam or other thin line.</summary>
    public static Shape L(float width, params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        return new Shape { Path = p, Color = SKColors.Transparent, Line = width, StrokeOnly = true };
    }

    public static Shape Line(SKColor c, float width, params float[] xy)
    {
        var s = L(width, xy);
        return new Shape { Path = s.Path, Color = c, Line = width, StrokeOnly = true };
    }

    /// <summary>A glass pane with a diagonal glint; it sits inside a body shape.</summary>
    public static Shape[] Glass(SKPath pane)
    {
        var b = pane.Bounds;
        var w = b.Width;
        using var stripe = Ink.Poly(b.Left + w * 0.18f, b.Bottom + 1, b.Left + w * 0.40f, b.Bottom + 1,
            b.Left + w * 0.10f, b.Top - 1, b.Left - w * 0.12f, b.Top - 1);
        var glint = Ink.Intersect(pane, stripe);
        return new[]
        {
            new Shape { Path = pane, Color = Ink.Glass, Inside = true },
            new Shape { Path = glint, Color = SKColors.White.WithAlpha(150), Line = 0, Gloss = false, Inside = true },
        };
    }

    public static Shape[] Win(float x0, float y0, float x1, float y1, float r = 0.1f) => Glass(R(x0, y0, x1, y1, r));

    public static Shape Lamp(float cx, float cy, float rx, float ry, SKColor? c = null) =>
        In(O(cx, cy, rx, ry), c ?? Ink.Lamp);

    /// <summary>Text as a filled shape, centred at (cx, cy), cap height about h.</summary>
    public static Shape Text(string text, float cx, float cy, float h, SKColor c)
    {
        using var raw = Fonts.TextPath(text, 100);
        var b = raw.Bounds;
        var s = h / b.Height;
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(s, -s))
            .PostConcat(SKMatrix.CreateTranslation(cx, cy));
        return new Shape { Path = Ink.Transformed(raw, m), Color = c, Line = 0.6f, Gloss = false, Inside = true };
    }

    /// <summary>The part of the shapes between x0 and x1, for cutting one long body into pieces.</summary>
    public static IEnumerable<Shape> Cut(IEnumerable<Shape> shapes, float x0, float x1)
    {
        using var box = R(x0, -50, x1, 50, 0);
        foreach (var s in shapes)
        {
            var p = s.StrokeOnly ? ClipLine(s.Path, box) : Ink.Intersect(s.Path, box);
            if (p.IsEmpty) continue;
            yield return new Shape
            {
                Path = p, Color = s.Color, Line = s.Line, Gloss = s.Gloss, Shine = s.Shine,
                StrokeOnly = s.StrokeOnly, Inside = s.Inside,
            };
        }
    }

    private static SKPath ClipLine(SKPath line, SKPath box)
    {
        // Lines are short straight seams: keep one whose points all lie inside the box.
        var pts = line.Points;
        return pts.All(p => box.Contains(p.X, p.Y)) ? new SKPath(line) : new SKPath();
    }

    public static PieceModel Piece(string name, params object[] items)
    {
        var piece = new PieceModel { Name = name };
        Add(piece.Shapes, items);
        return piece;
    }

    private static void Add(List<Shape> into, IEnumerable<object> items)
    {
        foreach (var it in items)
        {
            switch (it)
            {
                case Shape s: into.Add(s); break;
                case IEnumerable<Shape> many: into.AddRange(many); break;
                case null: break;
                default: throw new ArgumentException($"not a shape: {it}");
            }
        }
    }

    public static PieceModel Wheel(string name, float cx, float r, SKColor hub, float cy = -1)
    {
        if (cy < 0) cy = r;
        var p = new PieceModel { Name = name, WheelCentre = new SKPoint(cx, cy), WheelRadius = r, Order = 5, Hub = hub };
        p.Shapes.AddRange(WheelShapes(cx, cy, r, hub));
        return p;
    }

    public static IEnumerable<Shape> WheelShapes(float cx, float cy, float r, SKColor hub)
    {
        yield return S(O(cx, cy, r), Ink.Tyre, 0);
        // Tread marks around the tyre.
        for (int i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            yield return Line(new SKColor(0x2A, 0x28, 0x36), 1.1f,
                cx + MathF.Cos(a) * r * 0.80f, cy + MathF.Sin(a) * r * 0.80f,
                cx + MathF.Cos(a) * r * 0.93f, cy + MathF.Sin(a) * r * 0.93f);
        }
        yield return In(O(cx, cy, r * 0.60f), Ink.Rim);
        yield return In(O(cx, cy, r * 0.25f), hub);
        for (int i = 0; i < 5; i++)
        {
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            yield return In(O(cx + MathF.Cos(a) * r * 0.42f, cy + MathF.Sin(a) * r * 0.42f, r * 0.055f), Kit.DarkGrey, 0);
        }
        // Shine on the tyre's upper left.
        var arc = new SKPath();
        arc.AddArc(new SKRect(cx - r * 0.79f, cy - r * 0.79f, cx + r * 0.79f, cy + r * 0.79f), 110, 55);
        yield return new Shape { Path = arc, Color = SKColors.White.WithAlpha(110), Line = 2.2f, StrokeOnly = true };
    }

    /// <summary>A spare tyre or lifebuoy-like ring drawn like a wheel but not one of the wheels.</summary>
    public static IEnumerable<Shape> SpareTyre(float cx, float cy, float r, SKColor hub) =>
        WheelShapes(cx, cy, r, hub).Select(s => s);
}
