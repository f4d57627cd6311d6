using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>
/// One picture for each word of the word game ("words/pic_" + the picture its catalogue names:
/// the English word, or "bear" and "foot" for the words only other languages have), in the game's look: flat
/// bright shapes with a top-lit gloss and the thick dark rounded outline, friendly faces with
/// shiny eyes. Each is drawn on a 400 x 400 canvas and trimmed, so it is centred on what is drawn.
/// </summary>
public static class WordPictures
{
    /// <summary>Every picture a language's word list asks for, the English words' first.</summary>
    public static IReadOnlyList<string> Words => Catalogue.Languages.EveryPicture();

    const float O = 9;   // outline width
    static readonly SKColor Skin = Ink.Hex("#FFD1A6");
    static readonly SKColor Brown = Ink.Hex("#A0673C");
    static readonly SKColor Tan = Ink.Hex("#E8B27A");
    static readonly SKColor Grey = Ink.Hex("#9EA6B8");
    static readonly SKColor Cheek = Ink.Hex("#FF7E7E80");

    public static void Build(Sprites s)
    {
        foreach (var w in Words) s.AddTrimmed("words/pic_" + w, 400, 400, Draw(w), margin: 4);
    }

    static Action<SKCanvas> Draw(string word) => word switch
    {
        "bee" => Bee,
        "bus" => Bus,
        "car" => Car,
        "cat" => Cat,
        "dad" => Dad,
        "dog" => Dog,
        "mom" => Mom,
        "sun" => Sun,
        "ball" => Ball,
        "play" => Play,
        "bike" => Bike,
        "doll" => Doll,
        "door" => Door,
        "food" => Food,
        "lion" => Lion,
        "milk" => Milk,
        "apple" => Apple,
        "clock" => Clock,
        "flower" => Flower,
        "house" => House,
        "monkey" => Monkey,
        "mouse" => Mouse,
        "pizza" => Pizza,
        "rhino" => Rhino,
        "sheep" => Sheep,
        "train" => Train,
        "tiger" => Tiger,
        "bear" => Bear,
        "foot" => Foot,
        _ => throw new ArgumentException(word),
    };

    // ---- shared bits -------------------------------------------------------------------------

    static void B(SKCanvas c, SKPath p, SKColor col, bool gloss = true) { Blob(c, p, col, O, gloss); p.Dispose(); }
    static void F(SKCanvas c, SKPath p, SKColor col) { Fill(c, p, col); p.Dispose(); }

    static void Eye(SKCanvas c, float x, float y, float r)
    {
        F(c, Ink.Ellipse(x, y, r, r * 1.2f), Ink.Outline);
        F(c, Ink.Circle(x + r * 0.35f, y - r * 0.45f, r * 0.38f), SKColors.White);
    }

    static void Smile(SKCanvas c, float cx, float cy, float w, float width = 7)
    {
        using var p = new SKPath();
        p.MoveTo(cx - w / 2, cy);
        p.QuadTo(cx, cy + w * 0.55f, cx + w / 2, cy);
        using var s = Ink.Stroke(width); c.DrawPath(p, s);
    }

    static void Face(SKCanvas c, float cx, float cy, float s, bool cheeks = true)
    {
        Eye(c, cx - 26 * s, cy - 8 * s, 9 * s);
        Eye(c, cx + 26 * s, cy - 8 * s, 9 * s);
        if (cheeks) { F(c, Ink.Ellipse(cx - 44 * s, cy + 14 * s, 11 * s, 7 * s), Cheek); F(c, Ink.Ellipse(cx + 44 * s, cy + 14 * s, 11 * s, 7 * s), Cheek); }
        Smile(c, cx, cy + 14 * s, 34 * s, 6 * s + 1);
    }

    static void Line(SKCanvas c, float w, SKColor col, params float[] xy)
    {
        using var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        using var s = Ink.Stroke(w, col); c.DrawPath(p, s);
    }

    static void Wheel(SKCanvas c, float x, float y, float r)
    {
        B(c, Ink.Circle(x, y, r), Ink.Tyre);
        B(c, Ink.Circle(x, y, r * 0.48f), Ink.Rim);
        F(c, Ink.Circle(x, y, r * 0.14f), Ink.Outline);
    }

    // ---- the pictures --------------------------------------------------------------------------

    static void Bee(SKCanvas c)
    {
        // Wings behind, then the striped body, head in front.
        B(c, Ink.Ellipse(170, 120, 52, 70), Ink.Hex("#CFF1FFE0"), false);
        B(c, Ink.Ellipse(235, 118, 50, 66), Ink.Hex("#CFF1FFE0"), false);
        using var body = Ink.Ellipse(215, 230, 120, 85);
        using (var fill = Ink.Gloss(Gold, body.Bounds)) c.DrawPath(body, fill);
        c.Save(); c.ClipPath(body, SKClipOperation.Intersect, true);
        foreach (var x in new[] { 190f, 250f, 310f }) F(c, Ink.RRect(x, 120, 30, 220, 0), Ink.Outline);
        c.Restore();
        using (var o = Ink.Stroke(O)) c.DrawPath(body, o);
        B(c, Ink.Poly(334, 222, 372, 232, 334, 244), Ink.Outline);
        Line(c, 7, Ink.Outline, 100, 170, 82, 110);
        Line(c, 7, Ink.Outline, 130, 165, 130, 102);
        F(c, Ink.Circle(82, 106, 11), Ink.Outline); F(c, Ink.Circle(130, 98, 11), Ink.Outline);
        B(c, Ink.Circle(115, 230, 70), Gold);
        Face(c, 112, 228, 1.0f);
    }

    static void Bus(SKCanvas c)
    {
        B(c, Ink.RRect(30, 90, 340, 200, 36), Ink.Hex("#FFC21A"));
        F(c, Ink.RRect(34, 220, 332, 22, 0), Ink.Hex("#FF8A3D"));
        for (int i = 0; i < 4; i++) B(c, Ink.RRect(52 + i * 66, 112, 52, 62, 12), Ink.Glass);
        B(c, Ink.RRect(318, 112, 38, 110, 10), Ink.Glass);
        B(c, Ink.Circle(360, 250, 12), Ink.Lamp);
        Wheel(c, 100, 292, 40);
        Wheel(c, 296, 292, 40);
    }

    static void Car(SKCanvas c)
    {
        B(c, Ink.RoundPoly(30, 110, 175, 150, 95, 270, 95, 320, 175), Ink.Glass);
        B(c, Ink.RRect(30, 165, 345, 105, 44), Ink.Hex("#FF4D4D"));
        Line(c, 8, Ink.Outline, 210, 100, 210, 170);
        B(c, Ink.Circle(360, 200, 12), Ink.Lamp);
        F(c, Ink.RRect(60, 180, 120, 14, 7), SKColors.White.WithAlpha(110));
        Wheel(c, 110, 275, 44);
        Wheel(c, 295, 275, 44);
    }

    static void Cat(SKCanvas c)
    {
        var orange = Ink.Hex("#FFA24C");
        B(c, Ink.Ellipse(200, 320, 95, 62), orange);
        B(c, Ink.RoundPoly(14, 100, 150, 120, 40, 190, 110), orange);
        B(c, Ink.RoundPoly(14, 300, 150, 280, 40, 210, 110), orange);
        F(c, Ink.Poly(125, 75, 130, 118, 160, 110), Ink.Hex("#FF9EC0"));
        F(c, Ink.Poly(275, 75, 270, 118, 240, 110), Ink.Hex("#FF9EC0"));
        B(c, Ink.Ellipse(200, 180, 115, 95), orange);
        F(c, Ink.Ellipse(200, 218, 50, 34), Ink.Hex("#FFE7CF"));
        Eye(c, 160, 168, 12); Eye(c, 240, 168, 12);
        B(c, Ink.RoundPoly(5, 188, 200, 212, 200, 200, 214), Ink.Hex("#FF7E9E"), false);
        Smile(c, 186, 218, 28, 6); Smile(c, 214, 218, 28, 6);
        foreach (var (y, d) in new[] { (206f, -6f), (222f, 6f) })
        {
            Line(c, 5, Ink.Outline, 140, y, 70, y + d);
            Line(c, 5, Ink.Outline, 260, y, 330, y + d);
        }
    }

    static void Person(SKCanvas c, SKColor hair, SKColor shirt, bool longHair)
    {
        if (longHair) B(c, Ink.RRect(88, 90, 224, 230, 100), hair);
        B(c, Ink.RRect(80, 300, 240, 120, 80), shirt);
        B(c, Ink.RRect(180, 260, 40, 50, 10), Skin, false);
        B(c, Ink.Ellipse(200, 190, 100, 110), Skin);
        B(c, Ink.Ellipse(100, 200, 18, 26), Skin); B(c, Ink.Ellipse(300, 200, 18, 26), Skin);
        B(c, Ink.Ellipse(200, 190, 100, 110), Skin);
        // Hair over the forehead.
        using var top = new SKPath();
        top.AddArc(new SKRect(96, 76, 304, 280), 180, 180);
        top.QuadTo(240, 120, 150, 140);
        top.QuadTo(110, 150, 96, 178);
        top.Close();
        B(c, top, hair);
        Face(c, 200, 205, 1.35f);
    }

    static void Dad(SKCanvas c)
    {
        Person(c, Ink.Hex("#6B4226"), Ink.Hex("#3D8BFF"), longHair: false);
        // A moustache makes him dad.
        using var m = new SKPath();
        m.MoveTo(200, 222); m.QuadTo(170, 208, 150, 232); m.QuadTo(178, 236, 200, 226);
        m.QuadTo(222, 236, 250, 232); m.QuadTo(230, 208, 200, 222); m.Close();
        B(c, m, Ink.Hex("#6B4226"), false);
    }

    static void Mom(SKCanvas c)
    {
        Person(c, Ink.Hex("#C0582E"), Ink.Hex("#FF7EB6"), longHair: true);
        B(c, Ink.Circle(100, 236, 10), Gold); B(c, Ink.Circle(300, 236, 10), Gold);
    }

    static void Dog(SKCanvas c)
    {
        B(c, Ink.Ellipse(200, 200, 110, 100), Tan);
        B(c, Ink.RoundPoly(30, 95, 110, 150, 100, 120, 270, 60, 240), Brown);
        B(c, Ink.RoundPoly(30, 305, 110, 250, 100, 280, 270, 340, 240), Brown);
        F(c, Ink.Ellipse(245, 160, 30, 26), Ink.Hex("#FFE7CF"));
        F(c, Ink.Ellipse(200, 238, 62, 45), Ink.Hex("#FFE7CF"));
        Eye(c, 165, 170, 12); Eye(c, 240, 165, 12);
        B(c, Ink.Ellipse(200, 218, 22, 16), Ink.Outline, false);
        Line(c, 6, Ink.Outline, 200, 232, 200, 250);
        B(c, Ink.RRect(188, 252, 26, 38, 12), Ink.Hex("#FF6B8B"), false);
        Smile(c, 180, 250, 40, 6); Smile(c, 220, 250, 40, 6);
    }

    static void Sun(SKCanvas c)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6, ca = MathF.Cos(a), sa = MathF.Sin(a);
            float a1 = a - 0.16f, a2 = a + 0.16f;
            B(c, Ink.RoundPoly(8, 200 + 110 * MathF.Cos(a1), 200 + 110 * MathF.Sin(a1), 200 + 185 * ca, 200 + 185 * sa, 200 + 110 * MathF.Cos(a2), 200 + 110 * MathF.Sin(a2)), Ink.Hex("#FFB020"));
        }
        B(c, Ink.Circle(200, 200, 120), Gold);
        Face(c, 200, 200, 1.5f);
    }

    static void Ball(SKCanvas c)
    {
        using var ball = Ink.Circle(200, 200, 160);
        c.Save(); c.ClipPath(ball, SKClipOperation.Intersect, true);
        var cols = new[] { Red, Ink.White, Blue, Gold, Ink.White, Green };
        for (int i = 0; i < 6; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(200, 200);
            wedge.ArcTo(new SKRect(30, 30, 370, 370), -90 + i * 60, 60, false);
            wedge.Close();
            using var p = Ink.Gloss(cols[i], new SKRect(40, 40, 360, 360));
            c.DrawPath(wedge, p);
            using var s = Ink.Stroke(5); c.DrawPath(wedge, s);
        }
        c.Restore();
        B(c, Ink.Circle(200, 200, 34), Ink.White);
        using (var o = Ink.Stroke(O)) c.DrawPath(ball, o);
        using var hl = new SKPath(); hl.AddArc(new SKRect(75, 75, 325, 325), 200, 55);
        using var hp = Ink.Stroke(16, SKColors.White.WithAlpha(150)); c.DrawPath(hl, hp);
    }

    static void Play(SKCanvas c)
    {
        // A playground slide: the ladder, the platform and the shiny slope.
        var frame = Ink.Hex("#3D8BFF");
        B(c, Ink.RRect(60, 60, 22, 300, 11), frame);
        B(c, Ink.RRect(140, 60, 22, 300, 11), frame);
        for (int i = 0; i < 5; i++) B(c, Ink.RRect(70, 100 + i * 55, 82, 16, 8), Ink.Hex("#FFC21A"));
        B(c, Ink.RRect(50, 50, 130, 26, 13), Ink.Hex("#FF4D4D"));
        using var slope = new SKPath();
        slope.MoveTo(160, 58); slope.CubicTo(250, 80, 260, 330, 370, 330); slope.LineTo(370, 370);
        slope.CubicTo(240, 372, 230, 120, 160, 100); slope.Close();
        B(c, slope, Ink.Hex("#FF4D4D"));
        B(c, Ink.Circle(110, 28, 22), Gold);
    }

    static void Bike(SKCanvas c)
    {
        foreach (var x in new[] { 95f, 305f })
        {
            using var tyre = Ink.Stroke(24, Ink.Tyre);
            c.DrawCircle(x, 270, 70, tyre);
            using var rim = Ink.Stroke(5); c.DrawCircle(x, 270, 82, rim); c.DrawCircle(x, 270, 58, rim);
            F(c, Ink.Circle(x, 270, 12), Ink.Steel);
        }
        var red = Ink.Hex("#FF4D4D");
        using var frame = new SKPath();
        frame.MoveTo(95, 270); frame.LineTo(180, 275); frame.LineTo(270, 170); frame.LineTo(150, 170); frame.Close();
        frame.MoveTo(150, 170); frame.LineTo(180, 275);
        frame.MoveTo(270, 170); frame.LineTo(305, 270);
        using (var o = Ink.Stroke(26)) c.DrawPath(frame, o);
        using (var f = Ink.Stroke(14, red)) c.DrawPath(frame, f);
        Line(c, 10, Ink.Outline, 150, 170, 140, 135);
        B(c, Ink.RRect(105, 120, 75, 24, 12), Ink.Outline, false);
        Line(c, 10, Ink.Outline, 262, 172, 255, 120, 295, 112);
        B(c, Ink.Circle(180, 275, 18), Ink.Steel);
    }

    static void Doll(SKCanvas c)
    {
        var hair = Ink.Hex("#FFB02E");
        B(c, Ink.Circle(110, 130, 40), hair); B(c, Ink.Circle(290, 130, 40), hair);
        B(c, Ink.RoundPoly(30, 200, 200, 330, 380, 70, 380), Ink.Hex("#9B6BFF"));
        F(c, Ink.RRect(90, 340, 220, 16, 8), Ink.White.WithAlpha(200));
        B(c, Ink.RRect(60, 235, 40, 90, 20), Skin); B(c, Ink.RRect(300, 235, 40, 90, 20), Skin);
        B(c, Ink.Circle(200, 140, 85), Skin);
        using var fringe = new SKPath();
        fringe.AddArc(new SKRect(115, 55, 285, 225), 180, 180);
        fringe.QuadTo(230, 110, 200, 100); fringe.QuadTo(160, 110, 115, 140); fringe.Close();
        B(c, fringe, hair);
        B(c, Ink.RoundPoly(6, 170, 60, 200, 80, 170, 100), Ink.Hex("#FF4D8D"), false);
        B(c, Ink.RoundPoly(6, 230, 60, 200, 80, 230, 100), Ink.Hex("#FF4D8D"), false);
        Face(c, 200, 150, 1.1f);
    }

    static void Door(SKCanvas c)
    {
        B(c, Ink.RRect(70, 20, 260, 370, 30), Ink.Hex("#8A5A3C"));
        B(c, Ink.RRect(95, 45, 210, 330, 22), Ink.Hex("#C47E45"));
        B(c, Ink.RRect(125, 75, 150, 110, 16), Ink.Glass);
        Line(c, 7, Ink.Outline, 200, 80, 200, 180);
        B(c, Ink.RRect(125, 215, 150, 130, 16), Ink.Hex("#B06E38"), false);
        B(c, Ink.Circle(275, 225, 16), Gold);
    }

    static void Food(SKCanvas c)
    {
        // A big friendly burger.
        B(c, Ink.RRect(60, 270, 280, 70, 34), Ink.Hex("#E8A050"));
        B(c, Ink.RRect(48, 222, 304, 56, 28), Ink.Hex("#8A4A2A"));
        B(c, Ink.RoundPoly(8, 50, 210, 350, 210, 330, 250, 290, 226, 250, 252, 210, 226, 170, 252, 130, 226, 90, 252, 70, 226), Ink.Hex("#FFD23F"));
        using var lettuce = new SKPath();
        lettuce.MoveTo(40, 200);
        for (int i = 0; i <= 8; i++) lettuce.QuadTo(40 + i * 40 - 20, 225, 40 + i * 40, 200);
        lettuce.LineTo(360, 190); lettuce.LineTo(40, 190); lettuce.Close();
        B(c, lettuce, Green);
        using var bun = new SKPath();
        bun.MoveTo(50, 195); bun.CubicTo(50, 40, 350, 40, 350, 195); bun.Close();
        B(c, bun, Ink.Hex("#F0A94E"));
        foreach (var (x, y) in new[] { (140f, 120f), (200f, 100f), (260f, 125f), (175f, 155f), (235f, 155f) })
            F(c, Ink.Ellipse(x, y, 9, 6), Ink.Hex("#FFF4D8"));
    }

    static void Lion(SKCanvas c)
    {
        var mane = Ink.Hex("#D9731F");
        var tufts = new List<SKPath> { Ink.Circle(200, 200, 140) };
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            tufts.Add(Ink.Circle(200 + 130 * MathF.Cos(a), 200 + 130 * MathF.Sin(a), 52));
        }
        B(c, Ink.Union(tufts), mane);
        B(c, Ink.Circle(120, 110, 28), Gold); B(c, Ink.Circle(280, 110, 28), Gold);
        B(c, Ink.Circle(200, 205, 112), Gold);
        F(c, Ink.Ellipse(200, 250, 58, 40), Ink.Hex("#FFF0C8"));
        Eye(c, 160, 185, 13); Eye(c, 240, 185, 13);
        B(c, Ink.RoundPoly(8, 180, 225, 220, 225, 200, 248), Ink.Hex("#8A4A2A"), false);
        Smile(c, 182, 252, 36, 6); Smile(c, 218, 252, 36, 6);
    }

    static void Milk(SKCanvas c)
    {
        // A milk carton, white and blue, with a drop on the front, and a glass beside it.
        B(c, Ink.RRect(70, 120, 180, 260, 16), Ink.White);
        B(c, Ink.RoundPoly(10, 70, 125, 110, 40, 210, 40, 250, 125), Ink.Hex("#EDEFF5"));
        B(c, Ink.RRect(120, 20, 80, 30, 8), Blue);
        F(c, Ink.RRect(74, 290, 172, 70, 0), Ink.Hex("#4FA3FF"));
        using var drop = new SKPath();
        drop.MoveTo(160, 170); drop.CubicTo(200, 225, 200, 260, 160, 262); drop.CubicTo(120, 260, 120, 225, 160, 170); drop.Close();
        B(c, drop, Ink.Hex("#8FD0FF"));
        B(c, Ink.RRect(270, 230, 90, 150, 18), Ink.Hex("#DDF4FFC0"), false);
        F(c, Ink.RRect(279, 262, 72, 110, 12), Ink.White);
        using (var o = Ink.Stroke(O)) c.DrawRoundRect(new SKRect(270, 230, 360, 380), 18, 18, o);
    }

    static void Apple(SKCanvas c)
    {
        using var apple = new SKPath();
        apple.MoveTo(200, 110);
        apple.CubicTo(260, 70, 360, 110, 350, 220);
        apple.CubicTo(340, 330, 260, 380, 200, 350);
        apple.CubicTo(140, 380, 60, 330, 50, 220);
        apple.CubicTo(40, 110, 140, 70, 200, 110);
        apple.Close();
        B(c, apple, Ink.Hex("#FF3B3B"));
        Line(c, 12, Ink.Outline, 200, 118, 210, 50);
        using var leaf = new SKPath();
        leaf.MoveTo(215, 70); leaf.QuadTo(260, 20, 310, 50); leaf.QuadTo(265, 100, 215, 70); leaf.Close();
        B(c, leaf, Green);
        using var hl = new SKPath(); hl.AddArc(new SKRect(85, 140, 215, 300), 190, 60);
        using var hp = Ink.Stroke(16, SKColors.White.WithAlpha(150)); c.DrawPath(hl, hp);
    }

    static void Clock(SKCanvas c)
    {
        Line(c, 14, Ink.Outline, 130, 330, 100, 375);
        Line(c, 14, Ink.Outline, 270, 330, 300, 375);
        B(c, Ink.Circle(105, 95, 48), Gold); B(c, Ink.Circle(295, 95, 48), Gold);
        B(c, Ink.Circle(200, 220, 150), Red);
        B(c, Ink.Circle(200, 220, 118), Ink.White, false);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            float r1 = i % 3 == 0 ? 88 : 98;
            Line(c, i % 3 == 0 ? 10 : 6, Ink.Outline, 200 + r1 * MathF.Sin(a), 220 - r1 * MathF.Cos(a), 200 + 106 * MathF.Sin(a), 220 - 106 * MathF.Cos(a));
        }
        Line(c, 12, Ink.Outline, 200, 220, 200, 150);
        Line(c, 12, Ink.Outline, 200, 220, 252, 245);
        F(c, Ink.Circle(200, 220, 12), Ink.Outline);
    }

    static void Flower(SKCanvas c)
    {
        using var stem = new SKPath(); stem.MoveTo(200, 250); stem.QuadTo(180, 320, 200, 395);
        using (var o = Ink.Stroke(22)) c.DrawPath(stem, o);
        using (var g = Ink.Stroke(12, Green)) c.DrawPath(stem, g);
        using var leaf = new SKPath(); leaf.MoveTo(195, 330); leaf.QuadTo(230, 270, 300, 290); leaf.QuadTo(260, 350, 195, 330); leaf.Close();
        B(c, leaf, Green);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3 - MathF.PI / 2;
            B(c, Ink.Circle(200 + 82 * MathF.Cos(a), 160 + 82 * MathF.Sin(a), 56), Pink);
        }
        B(c, Ink.Circle(200, 160, 66), Gold);
        Face(c, 200, 160, 0.95f, cheeks: false);
    }

    static void House(SKCanvas c)
    {
        B(c, Ink.RRect(255, 60, 40, 90, 6), Ink.Hex("#B0503A"));
        B(c, Ink.RRect(70, 180, 260, 200, 14), Ink.Hex("#FFE08A"));
        B(c, Ink.RoundPoly(18, 40, 200, 200, 60, 360, 200), Red);
        B(c, Ink.RRect(165, 270, 70, 110, 14), Ink.Hex("#8A5A3C"));
        F(c, Ink.Circle(222, 328, 7), Gold);
        foreach (var x in new[] { 95f, 255f })
        {
            B(c, Ink.RRect(x, 220, 55, 55, 8), Ink.Glass);
            Line(c, 5, Ink.Outline, x + 27.5f, 222, x + 27.5f, 273);
            Line(c, 5, Ink.Outline, x + 2, 247.5f, x + 53, 247.5f);
        }
    }

    static void Monkey(SKCanvas c)
    {
        var fur = Ink.Hex("#8A5A3C");
        var face = Ink.Hex("#F2C79A");
        B(c, Ink.Circle(80, 200, 48), fur); B(c, Ink.Circle(320, 200, 48), fur);
        F(c, Ink.Circle(80, 200, 26), face); F(c, Ink.Circle(320, 200, 26), face);
        B(c, Ink.Circle(200, 195, 130), fur);
        B(c, Ink.Union(new[] { Ink.Ellipse(160, 170, 60, 55), Ink.Ellipse(240, 170, 60, 55), Ink.Ellipse(200, 250, 95, 70) }), face, false);
        Eye(c, 160, 170, 13); Eye(c, 240, 170, 13);
        F(c, Ink.Ellipse(188, 220, 6, 5), Ink.Outline); F(c, Ink.Ellipse(212, 220, 6, 5), Ink.Outline);
        Smile(c, 200, 248, 80, 8);
    }

    static void Mouse(SKCanvas c)
    {
        using var tail = new SKPath(); tail.MoveTo(320, 300); tail.CubicTo(400, 300, 380, 380, 300, 380);
        using (var o = Ink.Stroke(14)) c.DrawPath(tail, o);
        using (var t = Ink.Stroke(6, Ink.Hex("#FF9EC0"))) c.DrawPath(tail, t);
        B(c, Ink.Ellipse(235, 290, 110, 80), Grey);
        B(c, Ink.Circle(110, 110, 62), Grey); B(c, Ink.Circle(250, 100, 62), Grey);
        F(c, Ink.Circle(110, 110, 38), Ink.Hex("#FFB3CE")); F(c, Ink.Circle(250, 100, 38), Ink.Hex("#FFB3CE"));
        B(c, Ink.RoundPoly(40, 100, 160, 280, 170, 290, 280, 60, 265), Grey);
        Eye(c, 160, 200, 12); Eye(c, 225, 200, 12);
        B(c, Ink.Circle(60, 255, 18), Ink.Hex("#FF7EA6"), false);
        foreach (var d in new[] { -12f, 8f })
            Line(c, 4, Ink.Outline, 90, 250 + d * 0.3f, 40, 240 + d * 2);
        Smile(c, 110, 262, 34, 6);
    }

    static void Pizza(SKCanvas c)
    {
        using var slice = Ink.RoundPoly(20, 200, 380, 40, 80, 360, 80);
        B(c, new SKPath(slice), Ink.Hex("#FFD23F"));
        B(c, Ink.RRect(30, 40, 340, 64, 32), Ink.Hex("#E8A050"));
        foreach (var (x, y, r) in new[] { (150f, 160f, 30f), (250f, 150f, 28f), (200f, 240f, 26f), (120f, 110f, 0f) })
            if (r > 0) B(c, Ink.Circle(x, y, r), Ink.Hex("#E8402E"));
        F(c, Ink.Circle(205, 320, 10), Ink.Hex("#4CC35A"));
        F(c, Ink.Circle(270, 205, 9), Ink.Hex("#4CC35A"));
    }

    static void Bear(SKCanvas c)
    {
        // A round brown teddy bear sitting up: ears, a pale muzzle and tummy, paws in front.
        var pale = Ink.Hex("#F2D3A8");
        B(c, Ink.Ellipse(200, 290, 120, 100), Brown);
        B(c, Ink.Ellipse(110, 355, 50, 34), Brown); B(c, Ink.Ellipse(290, 355, 50, 34), Brown);
        F(c, Ink.Ellipse(110, 360, 28, 18), pale); F(c, Ink.Ellipse(290, 360, 28, 18), pale);
        F(c, Ink.Ellipse(200, 300, 70, 62), pale);
        B(c, Ink.Circle(110, 70, 44), Brown); B(c, Ink.Circle(290, 70, 44), Brown);
        F(c, Ink.Circle(110, 70, 24), pale); F(c, Ink.Circle(290, 70, 24), pale);
        B(c, Ink.Circle(200, 140, 112), Brown);
        B(c, Ink.Ellipse(200, 180, 54, 40), pale, false);
        Eye(c, 158, 125, 13); Eye(c, 242, 125, 13);
        B(c, Ink.Ellipse(200, 162, 20, 14), Ink.Outline, false);
        F(c, Ink.Circle(145, 172, 16), Cheek); F(c, Ink.Circle(255, 172, 16), Cheek);
        Smile(c, 186, 188, 28, 5); Smile(c, 214, 188, 28, 5);
    }

    static void Foot(SKCanvas c)
    {
        // A bare little foot seen from below: the sole and five round toes, the big one first.
        using var sole = new SKPath();
        sole.MoveTo(200, 120);
        sole.CubicTo(290, 110, 310, 190, 290, 250);
        sole.CubicTo(275, 300, 285, 340, 260, 370);
        sole.CubicTo(230, 400, 160, 395, 150, 350);
        sole.CubicTo(140, 300, 150, 260, 130, 210);
        sole.CubicTo(110, 150, 140, 125, 200, 120);
        sole.Close();
        B(c, new SKPath(sole), Skin);
        F(c, Ink.Ellipse(215, 230, 40, 60), Ink.Hex("#FFC092"));
        foreach (var (x, y, r) in new[] { (138f, 88f, 30f), (186f, 62f, 24f), (228f, 58f, 21f), (266f, 70f, 18f), (298f, 96f, 16f) })
            B(c, Ink.Circle(x, y, r), Skin);
    }

    static void Rhino(SKCanvas c)
    {
        foreach (var x in new[] { 120f, 170f, 270f, 320f }) B(c, Ink.RRect(x - 24, 270, 48, 90, 18), Ink.Dark(Grey, 0.1f));
        B(c, Ink.Ellipse(230, 230, 140, 90), Grey);
        B(c, Ink.RoundPoly(30, 130, 170, 40, 200, 30, 280, 140, 300), Grey);
        B(c, Ink.RoundPoly(6, 50, 205, 30, 120, 90, 190), Ink.Hex("#F4EBD8"));
        B(c, Ink.RoundPoly(5, 100, 180, 102, 130, 130, 176), Ink.Hex("#F4EBD8"));
        B(c, Ink.RoundPoly(10, 140, 150, 150, 105, 180, 150), Grey);
        Eye(c, 110, 220, 10);
        Smile(c, 65, 270, 34, 6);
    }

    static void Sheep(SKCanvas c)
    {
        foreach (var x in new[] { 140f, 180f, 250f, 290f }) B(c, Ink.RRect(x - 15, 270, 30, 90, 14), Ink.Outline, false);
        var puffs = new List<SKPath>();
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI * 2 / 10;
            puffs.Add(Ink.Circle(220 + 115 * MathF.Cos(a), 210 + 75 * MathF.Sin(a), 48));
        }
        puffs.Add(Ink.Ellipse(220, 210, 120, 80));
        B(c, Ink.Union(puffs), Ink.White);
        B(c, Ink.Ellipse(80, 165, 28, 16), Ink.Hex("#3A3648"), false);
        B(c, Ink.Ellipse(110, 195, 58, 68), Ink.Hex("#3A3648"));
        B(c, Ink.Union(new[] { Ink.Circle(90, 130, 26), Ink.Circle(125, 125, 26) }), Ink.White);
        F(c, Ink.Circle(90, 195, 12), SKColors.White); F(c, Ink.Circle(130, 195, 12), SKColors.White);
        F(c, Ink.Circle(92, 197, 7), Ink.Outline); F(c, Ink.Circle(132, 197, 7), Ink.Outline);
        Smile(c, 110, 228, 30, 5);
    }

    static void Train(SKCanvas c)
    {
        var red = Ink.Hex("#FF4D4D");
        B(c, Ink.RRect(95, 50, 40, 80, 8), Ink.Outline, false);
        B(c, Ink.RRect(80, 38, 70, 26, 10), Ink.Outline, false);
        B(c, Ink.RRect(50, 120, 190, 150, 30), Ink.Hex("#3D8BFF"));
        B(c, Ink.RRect(220, 60, 150, 210, 20), red);
        B(c, Ink.RRect(205, 40, 180, 34, 14), Ink.Outline, false);
        B(c, Ink.RRect(250, 95, 90, 75, 14), Ink.Glass);
        B(c, Ink.RoundPoly(10, 20, 240, 60, 240, 60, 300, 10, 300), Gold);
        B(c, Ink.Circle(48, 165, 18), Ink.Lamp);
        F(c, Ink.RRect(40, 250, 340, 24, 8), Ink.Outline);
        Wheel(c, 100, 300, 44);
        Wheel(c, 205, 300, 44);
        Wheel(c, 315, 295, 55);
        F(c, Ink.Circle(120, 20, 18), Ink.Hex("#EDEFF5")); F(c, Ink.Circle(150, 8, 14), Ink.Hex("#EDEFF5"));
    }

    static void Tiger(SKCanvas c)
    {
        var orange = Ink.Hex("#FF8A1F");
        B(c, Ink.Circle(105, 100, 42), orange); B(c, Ink.Circle(295, 100, 42), orange);
        F(c, Ink.Circle(105, 100, 20), Ink.Hex("#FFE7CF")); F(c, Ink.Circle(295, 100, 20), Ink.Hex("#FFE7CF"));
        using var head = Ink.Ellipse(200, 210, 150, 135);
        using (var f = Ink.Gloss(orange, head.Bounds)) c.DrawPath(head, f);
        c.Save(); c.ClipPath(head, SKClipOperation.Intersect, true);
        foreach (var (x, y, rot) in new[] { (60f, 170f, 0f), (55f, 230f, 0f), (340f, 170f, 1f), (345f, 230f, 1f) })
        {
            using var stripe = rot == 0 ? Ink.RoundPoly(6, x - 20, y - 14, x + 50, y, x - 20, y + 14) : Ink.RoundPoly(6, x + 20, y - 14, x - 50, y, x + 20, y + 14);
            Fill(c, stripe, Ink.Outline);
        }
        foreach (var x in new[] { 170f, 200f, 230f }) F(c, Ink.RoundPoly(6, x - 10, 70, x + 10, 70, x, 120), Ink.Outline);
        c.Restore();
        using (var o = Ink.Stroke(O)) c.DrawPath(head, o);
        F(c, Ink.Union(new[] { Ink.Ellipse(165, 265, 50, 40), Ink.Ellipse(235, 265, 50, 40) }), Ink.Hex("#FFF6EA"));
        Eye(c, 150, 195, 14); Eye(c, 250, 195, 14);
        B(c, Ink.RoundPoly(8, 178, 238, 222, 238, 200, 262), Ink.Hex("#FF6B8B"), false);
        Smile(c, 180, 268, 40, 6); Smile(c, 220, 268, 40, 6);
    }
}
