using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>Buttons and small props: round badges with a white symbol, page arrows, the steering
/// wheel, the tyre, the pedal, the coin, the finish line and the particles.</summary>
public static class Ui
{
    private const int Badge = 150;

    public static void Build(Sprites s)
    {
        RoundButton(s, "ui/home", Orange, (c, r) => House(c, r));
        RoundButton(s, "ui/music", Purple, (c, r) => Note(c, r));
        RoundButton(s, "ui/music_off", Ink.Hex("#A0A4B8"), (c, r) => { Note(c, r); Slash(c, r); });
        RoundButton(s, "ui/share", Green, (c, r) => Share(c, r));
        RoundButton(s, "ui/rating", Gold, (c, r) => Symbol(c, Star(0, 0, r * 0.62f, 0.48f, r * 0.08f)));
        RoundButton(s, "ui/setting", Blue, (c, r) => Info(c, r));
        RoundButton(s, "ui/email", Pink, (c, r) => Envelope(c, r));
        RoundButton(s, "ui/amazon", Ink.Hex("#FF8A3D"), (c, r) => Bag(c, r));
        RoundButton(s, "ui/moregames", Ink.Hex("#2EC4B6"), (c, r) => Grid(c, r));
        // The maker's titles in the grown-ups' row, each with its own colour and initial.
        foreach (var (path, colour, initial) in new[]
        {
            ("ui/title_zorbel", Red, "Z"), ("ui/title_trains", Blue, "T"), ("ui/title_animals", Orange, "A"),
            ("ui/title_colors", Pink, "C"), ("ui/title_shapes", Green, "S"), ("ui/title_music", Purple, "M"),
        })
            RoundButton(s, path, colour, (c, r) => { using var t = Text(initial, 0, 0, r * 1.15f); Symbol(c, t); });
        s.Add("ui/words", 260, 150, Blocks);
        s.Add("ui/next_word", 220, 220, c => { Disc(c, 110, 110, 100, Green); Symbol(c, Arrow(110, 110, 62, true)); });
        s.Add("menu/next", 180, 180, c => { Disc(c, 90, 90, 80, Gold); Symbol(c, Arrow(92, 90, 46, true)); });
        s.Add("menu/back", 180, 180, c => { Disc(c, 90, 90, 80, Gold); Symbol(c, Arrow(88, 90, 46, false)); });
        s.Add("menu/volante", 220, 220, c => SteeringWheel(c, 110, 110, 100));
        s.Add("menu/tire", 120, 120, c => Tyre(c, 60, 60, 55));
        s.Add("drive/coin", 110, 110, Coin);
        s.Add("drive/finish", 320, 420, Finish, (0.5f, 0.02f));
        s.Add("drive/pedal", 170, 220, Pedal, (0.5f, 0.05f));
        s.Add("drive/hand_0", 170, 190, Hand);
        s.Add("fx/smoke", 128, 128, c =>
        {
            foreach (var (x, y, r) in new[] { (64f, 70f, 40f), (42f, 58f, 26f), (86f, 56f, 28f), (64f, 44f, 28f) })
            {
                using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, new[] { Ink.Hex("#F4F4F8E6"), Ink.Hex("#E4E6EE00") }, null, SKShaderTileMode.Clamp) };
                c.DrawCircle(x, y, r, p);
            }
        });
        s.Add("puzzle/target", 220, 220, c =>
        {
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(110, 110), 108, new[] { Ink.Hex("#FFF59D00"), Ink.Hex("#FFF59DA0"), Ink.Hex("#FFF59D00") }, new[] { 0.45f, 0.72f, 1f }, SKShaderTileMode.Clamp) };
            c.DrawCircle(110, 110, 108, glow);
            using var ring = Ink.Stroke(14, Ink.Hex("#FFD54A"));
            c.DrawCircle(110, 110, 78, ring);
            using var inner = Ink.Stroke(5, SKColors.White.WithAlpha(220));
            c.DrawCircle(110, 110, 78, inner);
        });
        s.Add("splash/moving_star", 220, 220, c =>
        {
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(110, 112), 108, new[] { Ink.Hex("#FFF7B0B0"), Ink.Hex("#FFF7B000") }, null, SKShaderTileMode.Clamp) };
            c.DrawCircle(110, 112, 108, glow);
            using var st = Star(110, 116, 84, 0.5f, 14);
            Blob(c, st, Gold, 7);
            using var shine = Star(96, 98, 26, 0.5f, 5);
            Fill(c, shine, SKColors.White.WithAlpha(170));
            Fill(c, Ink.Circle(92, 120, 7), Ink.Outline); Fill(c, Ink.Circle(128, 120, 7), Ink.Outline);
            using var smile = new SKPath(); smile.AddArc(new SKRect(96, 118, 124, 142), 20, 140);
            using var sp = Ink.Stroke(5); c.DrawPath(smile, sp);
        });
    }

    private static void RoundButton(Sprites s, string path, SKColor color, Action<SKCanvas, float> symbol)
    {
        s.Add(path, Badge, Badge, c =>
        {
            Disc(c, Badge / 2f, Badge / 2f, Badge / 2f - 6, color);
            c.Save();
            c.Translate(Badge / 2f, Badge / 2f);
            symbol(c, Badge / 2f - 6);
            c.Restore();
        });
    }

    /// <summary>A glossy coloured disc with a white rim and dark outline, and a drop shadow.</summary>
    public static void Disc(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        Fill(c, Ink.Circle(cx, cy + 4, r), Ink.Outline.WithAlpha(60));
        using var d = Ink.Circle(cx, cy, r - 2);
        Blob(c, d, color, 6);
        using var rim = Ink.Stroke(5, SKColors.White.WithAlpha(200));
        c.DrawCircle(cx, cy, r - 9, rim);
        using var hl = new SKPath(); hl.AddArc(new SKRect(cx - r * 0.7f, cy - r * 0.7f, cx + r * 0.7f, cy + r * 0.7f), 200, 70);
        using var hp = Ink.Stroke(r * 0.1f, SKColors.White.WithAlpha(120));
        c.DrawPath(hl, hp);
    }

    /// <summary>A white symbol with a dark outline.</summary>
    public static void Symbol(SKCanvas c, SKPath p, SKColor? fill = null)
    {
        using var o = Ink.Stroke(9); c.DrawPath(p, o);
        Fill(c, p, fill ?? Ink.White);
    }

    /// <summary>The home button at (cx, cy) with radius r: the picture every scene's home button shows.</summary>
    public static void HomeButton(SKCanvas c, float cx, float cy, float r)
    {
        Disc(c, cx, cy, r, Orange);
        c.Save();
        c.Translate(cx, cy);
        House(c, r);
        c.Restore();
    }

    private static void House(SKCanvas c, float r)
    {
        using var p = Ink.Union(new[]
        {
            Ink.RoundPoly(6, -r * 0.62f, -r * 0.02f, 0, -r * 0.62f, r * 0.62f, -r * 0.02f),
            Ink.RRect(-r * 0.42f, -r * 0.15f, r * 0.84f, r * 0.62f, 6),
        });
        Symbol(c, p);
        using var door = Ink.RRect(-r * 0.12f, r * 0.12f, r * 0.24f, r * 0.35f, 5);
        Fill(c, door, Orange);
    }

    private static void Note(SKCanvas c, float r)
    {
        using var p = Ink.Union(new[]
        {
            Ink.Ellipse(-r * 0.28f, r * 0.35f, r * 0.22f, r * 0.17f),
            Ink.Ellipse(r * 0.3f, r * 0.22f, r * 0.22f, r * 0.17f),
            Ink.RRect(-r * 0.12f, -r * 0.5f, r * 0.1f, r * 0.85f, 3),
            Ink.RRect(r * 0.46f, -r * 0.62f, r * 0.1f, r * 0.85f, 3),
            Ink.Poly(-r * 0.12f, -r * 0.5f, r * 0.56f, -r * 0.62f, r * 0.56f, -r * 0.4f, -r * 0.12f, -r * 0.28f),
        });
        Symbol(c, p);
    }

    private static void Slash(SKCanvas c, float r)
    {
        using var o = Ink.Stroke(r * 0.2f); c.DrawLine(-r * 0.6f, -r * 0.6f, r * 0.6f, r * 0.6f, o);
        using var w = Ink.Stroke(r * 0.1f, Red); c.DrawLine(-r * 0.6f, -r * 0.6f, r * 0.6f, r * 0.6f, w);
    }

    private static void Share(SKCanvas c, float r)
    {
        using var o = Ink.Stroke(r * 0.2f); using var w = Ink.Stroke(r * 0.09f, Ink.White);
        foreach (var paint in new[] { o, w })
        {
            c.DrawLine(-r * 0.35f, 0, r * 0.32f, -r * 0.35f, paint);
            c.DrawLine(-r * 0.35f, 0, r * 0.32f, r * 0.35f, paint);
        }
        foreach (var (x, y) in new[] { (-r * 0.35f, 0f), (r * 0.32f, -r * 0.35f), (r * 0.32f, r * 0.35f) })
            Symbol(c, Ink.Circle(x, y, r * 0.19f));
    }

    private static void Info(SKCanvas c, float r)
    {
        Symbol(c, Ink.Circle(0, -r * 0.38f, r * 0.13f));
        Symbol(c, Ink.RRect(-r * 0.11f, -r * 0.15f, r * 0.22f, r * 0.68f, r * 0.1f));
    }

    private static void Envelope(SKCanvas c, float r)
    {
        using var e = Ink.RRect(-r * 0.55f, -r * 0.36f, r * 1.1f, r * 0.74f, 8);
        Symbol(c, e);
        using var flap = new SKPath();
        flap.MoveTo(-r * 0.5f, -r * 0.3f); flap.LineTo(0, r * 0.08f); flap.LineTo(r * 0.5f, -r * 0.3f);
        using var s = Ink.Stroke(6); c.DrawPath(flap, s);
    }

    private static void Bag(SKCanvas c, float r)
    {
        using var h = new SKPath(); h.AddArc(new SKRect(-r * 0.25f, -r * 0.58f, r * 0.25f, -r * 0.05f), 180, 180);
        using (var o = Ink.Stroke(r * 0.17f)) c.DrawPath(h, o);
        using (var w = Ink.Stroke(r * 0.07f, Ink.White)) c.DrawPath(h, w);
        using var bag = Ink.RoundPoly(8, -r * 0.48f, -r * 0.3f, r * 0.48f, -r * 0.3f, r * 0.55f, r * 0.55f, -r * 0.55f, r * 0.55f);
        Symbol(c, bag);
        using var smile = new SKPath(); smile.AddArc(new SKRect(-r * 0.25f, -r * 0.05f, r * 0.25f, r * 0.3f), 20, 140);
        using var sp = Ink.Stroke(5, Orange); c.DrawPath(smile, sp);
    }

    private static void Grid(SKCanvas c, float r)
    {
        var colors = new[] { Red, Gold, Blue, Green };
        for (int i = 0; i < 4; i++)
        {
            var x = (i % 2 == 0 ? -1 : 1) * r * 0.26f; var y = (i < 2 ? -1 : 1) * r * 0.26f;
            using var sq = Ink.RRect(x - r * 0.21f, y - r * 0.21f, r * 0.42f, r * 0.42f, 7);
            Symbol(c, sq, Ink.Light(colors[i], 0.35f));
        }
    }

    private static void Blocks(SKCanvas c)
    {
        var letters = new[] { ("A", Red, -6f), ("B", Blue, 4f), ("C", Green, -3f) };
        for (int i = 0; i < 3; i++)
        {
            var (l, col, rot) = letters[i];
            c.Save();
            c.Translate(50 + i * 80, 80 + (i == 1 ? -8 : 4));
            c.RotateDegrees(rot);
            using var b = Ink.RRect(-36, -36, 72, 72, 12);
            Fill(c, Ink.RRect(-36, -32, 72, 72, 12), Ink.Outline.WithAlpha(60));
            Blob(c, b, col, 6);
            using var inner = Ink.Stroke(4, SKColors.White.WithAlpha(200));
            c.DrawRoundRect(new SKRect(-28, -28, 28, 28), 8, 8, inner);
            using var t = Text(l, 0, 0, 56);
            Symbol(c, t);
            c.Restore();
        }
    }

    /// <summary>A chunky arrow pointing right (or left), centred near (cx, cy).</summary>
    public static SKPath Arrow(float cx, float cy, float r, bool right)
    {
        var s = right ? 1 : -1;
        return Ink.RoundPoly(r * 0.12f,
            cx - s * r * 0.75f, cy - r * 0.3f, cx + s * r * 0.05f, cy - r * 0.3f, cx + s * r * 0.05f, cy - r * 0.75f,
            cx + s * r * 0.85f, cy, cx + s * r * 0.05f, cy + r * 0.75f, cx + s * r * 0.05f, cy + r * 0.3f, cx - s * r * 0.75f, cy + r * 0.3f);
    }

    public static void SteeringWheel(SKCanvas c, float cx, float cy, float r)
    {
        Fill(c, Ink.Circle(cx, cy + 4, r - 2), Ink.Outline.WithAlpha(60));
        using var ring = Ink.Union(new[] { Ink.Circle(cx, cy, r - 4) });
        using var hole = Ink.Circle(cx, cy, r * 0.72f);
        using var donut = ring.Op(hole, SKPathOp.Difference)!;
        using var spokes = Ink.Union(new[]
        {
            Ink.RRect(cx - r * 0.75f, cy - r * 0.1f, r * 1.5f, r * 0.22f, 6),
            Ink.RoundPoly(5, cx - r * 0.1f, cy, cx + r * 0.1f, cy, cx + r * 0.14f, cy + r * 0.75f, cx - r * 0.14f, cy + r * 0.75f),
            Ink.Circle(cx, cy + r * 0.02f, r * 0.3f),
        });
        using var all = Ink.Union(new[] { donut, spokes });
        Blob(c, all, Ink.Hex("#4A4E66"), 7);
        using var grip = Ink.Stroke(r * 0.08f, Ink.Hex("#6C7190"));
        c.DrawCircle(cx, cy, r * 0.86f, grip);
        using var hub = Ink.Circle(cx, cy + r * 0.02f, r * 0.22f);
        Blob(c, hub, Red, 5);
        using var st = Star(cx, cy + r * 0.03f, r * 0.13f, 0.5f, 2);
        Fill(c, st, Ink.White);
    }

    /// <summary>The vehicles' wheel, drawn at radius r in pixels.</summary>
    public static void Tyre(SKCanvas c, float cx, float cy, float r)
    {
        var rr = (r - 3) / 1.05f;
        c.Save();
        c.Translate(cx, cy);
        c.Scale(rr, -rr);
        Vehicles.PieceArt.Draw(c, Vehicles.Kit.Wheel("tyre", 0, 1, Gold, 0));
        c.Restore();
    }

    private static void Coin(SKCanvas c)
    {
        Fill(c, Ink.Circle(55, 58, 50), Ink.Outline.WithAlpha(50));
        using var d = Ink.Circle(55, 55, 48);
        Blob(c, d, Gold, 6);
        using var rim = Ink.Stroke(5, Ink.Hex("#E59B12"));
        c.DrawCircle(55, 55, 36, rim);
        using var st = Star(55, 57, 24, 0.5f, 4);
        Fill(c, st, Ink.Hex("#FFF1A8"));
        using var so = Ink.Stroke(3, Ink.Hex("#E59B12")); c.DrawPath(st, so);
        using var hl = new SKPath(); hl.AddArc(new SKRect(20, 20, 90, 90), 200, 60);
        using var hp = Ink.Stroke(6, SKColors.White.WithAlpha(170)); c.DrawPath(hl, hp);
    }

    private static void Finish(SKCanvas c)
    {
        // Two posts with a chequered banner across the top.
        foreach (var x in new[] { 20f, 280f })
        {
            using var post = Ink.RRect(x, 60, 22, 355, 10);
            Blob(c, post, Ink.Hex("#E8E8F0"), 6);
            using var ball = Ink.Circle(x + 11, 52, 18);
            Blob(c, ball, Red, 6);
        }
        using var banner = Ink.RRect(8, 70, 304, 110, 18);
        c.Save();
        c.ClipPath(banner, SKClipOperation.Intersect, true);
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 12; col++)
                Fill(c, Ink.RRect(8 + col * 26f, 70 + row * 27.5f, 26, 27.5f, 0), (row + col) % 2 == 0 ? Ink.Outline : Ink.White);
        c.Restore();
        using var o = Ink.Stroke(7); c.DrawPath(banner, o);
    }

    private static void Pedal(SKCanvas c)
    {
        const float top = 20;
        Fill(c, Ink.RRect(20, top + 8, 130, 200 - top, 30), Ink.Outline.WithAlpha(60));
        using var plate = Ink.RRect(18, top, 134, 200 - top, 30);
        Blob(c, plate, Green, 7);
        using var inner = Ink.Stroke(5, SKColors.White.WithAlpha(170));
        c.DrawRoundRect(new SKRect(30, top + 12, 140, 188), 22, 22, inner);
        for (int i = 0; i < 4; i++)
        {
            var y = top + (200 - top) * (0.2f + i * 0.2f);
            using var ridge = Ink.RRect(45, y, 80, 12, 6);
            Fill(c, ridge, Ink.Dark(Green, 0.25f));
        }
        using var arrow = Ink.RoundPoly(4, 85, top + 22, 108, top + 48, 62, top + 48);
        Fill(c, arrow, Ink.White.WithAlpha(200));
    }

    private static void Hand(SKCanvas c)
    {
        // A friendly cartoon hand pointing down at the pedal, with a white cuff.
        var skin = Ink.Hex("#FFD3A8");
        using var hand = Ink.Union(new[]
        {
            Ink.RRect(45, 70, 90, 80, 36),
            Ink.RRect(70, 8, 30, 100, 15),
            Ink.Ellipse(48, 105, 18, 26),
        });
        c.Save();
        c.Translate(85, 95); c.RotateDegrees(180); c.Translate(-85, -95);
        Blob(c, hand, skin, 7);
        using var nail = Ink.RRect(76, 14, 18, 16, 7);
        Fill(c, nail, Ink.Light(skin, 0.5f));
        using var line = Ink.Stroke(4);
        c.DrawLine(100, 95, 128, 95, line);
        c.DrawLine(100, 115, 128, 115, line);
        using var cuff = Ink.RRect(40, 140, 100, 36, 14);
        Blob(c, cuff, Ink.White, 7);
        c.Restore();
    }
}
