using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>Full-screen backdrops (2000 x 1125 px: 20 x 11.25 units, the whole 16:9 view),
/// strips, decorations, the splash and the title lettering.</summary>
public static class Scenery
{
    public const int W = 2000, H = 1125;

    public static void Build(Sprites s)
    {
        s.Add("splash/background", W, H, Splash);
        s.Add("title/background_loading", W, H, c => Meadow(c, Ink.Hex("#5CC2FF"), Ink.Hex("#C9F0FF"), sun: true, seed: 1));
        s.Add("menu/background", W, H, c => Meadow(c, Ink.Hex("#6CCBFF"), Ink.Hex("#DDF6FF"), sun: false, seed: 2));
        // The word game's sky: the row of letter outlines across its middle and the word's picture
        // above them in the centre, so the clouds stay near the top, to the sides.
        s.Add("words/background", W, H, c => Meadow(c, Ink.Hex("#7FD3FF"), Ink.Hex("#E4F8FF"), sun: false, seed: 5, cloudsFrom: 70, cloudsTo: 150, clearMiddle: 340));
        s.Add("puzzle/background", W, H, Playroom);
        s.Add("about/background", W, H, About);
        s.Add("drive_background", W, H, c => Meadow(c, Ink.Hex("#58BDF8"), Ink.Hex("#D2F3FF"), sun: true, seed: 3));
        s.Add("background-coloring", W, H, Rainbow);
        s.Add("background-sidescroller", W, H, Town);

        s.Add("title/drive_grass", W, 220, c => GrassStrip(c, W, 220));
        s.Add("puzzle/floor", W, 200, c => Floor(c, W, 200));
        s.Add("drive/ground", 512, 256, Ground);

        s.Add("Bush_1", 320, 200, c => Bush(c, 320, 200, 1));
        s.Add("Bush_2", 260, 170, c => Bush(c, 260, 170, 2));
        s.Add("Grass_1", 200, 110, c => Tuft(c, 200, 110));
        s.Add("Skeleton_1", 300, 170, Bone, (0.5f, 0.1f));

        s.Add("splash/vorlaneLogo", 512, 512, Logo);
        s.AddTrimmed("splash/vorlaneLogoTitle", 900, 260, c =>
        {
            using var t = Text("Vorlane", 450, 130, 170);
            Lettering(c, t, Ink.Hex("#6B5BFF"), 7);
        }, 4);
        s.AddTrimmed("title/title_zorbel", 1600, 420, Zorbel, 4);
        s.AddTrimmed("title/title_puzzle", 1000, 300, CarPuzzle, 4);
    }

    private static void Sun(SKCanvas c, float x, float y, float r)
    {
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r * 2.4f, new[] { Ink.Hex("#FFF7C8C0"), Ink.Hex("#FFF7C800") }, null, SKShaderTileMode.Clamp) };
        c.DrawCircle(x, y, r * 2.4f, glow);
        using var body = Ink.Circle(x, y, r);
        Blob(c, body, Ink.Hex("#FFD43B"), 8);
        Fill(c, Ink.Circle(x - r * 0.3f, y - r * 0.1f, r * 0.08f), Ink.Outline);
        Fill(c, Ink.Circle(x + r * 0.3f, y - r * 0.1f, r * 0.08f), Ink.Outline);
        using var smile = new SKPath(); smile.AddArc(new SKRect(x - r * 0.4f, y - r * 0.2f, x + r * 0.4f, y + r * 0.45f), 25, 130);
        using var sp = Ink.Stroke(r * 0.07f); c.DrawPath(smile, sp);
        Fill(c, Ink.Circle(x - r * 0.55f, y + r * 0.2f, r * 0.12f), Ink.Hex("#FF9E9E80"));
        Fill(c, Ink.Circle(x + r * 0.55f, y + r * 0.2f, r * 0.12f), Ink.Hex("#FF9E9E80"));
    }

    private static void Clouds(SKCanvas c, Audio.Rng rng, int n, float yMax, float yMin = 90, float clearHalfWidth = 0)
    {
        for (int i = 0; i < n; i++)
        {
            var w = rng.Range(220, 380);
            var x = rng.Range(100, W - 100);
            // Clouds whose middle falls in the clear band round the centre move to its nearer edge.
            if (MathF.Abs(x - W / 2f) < clearHalfWidth) x = W / 2f + MathF.CopySign(clearHalfWidth, x - W / 2f);
            using var cl = Cloud(x, rng.Range(yMin, yMax), w);
            Blob(c, cl, Ink.White, 6, gloss: false);
        }
    }

    private static void Meadow(SKCanvas c, SKColor top, SKColor bottom, bool sun, int seed, float cloudsFrom = 90, float cloudsTo = 360, float clearMiddle = 0)
    {
        var rng = new Audio.Rng((ulong)seed);
        VGradient(c, new SKRect(0, 0, W, H), top, bottom);
        if (sun) Sun(c, 1650, 210, 110);
        Clouds(c, rng, 4, cloudsTo, cloudsFrom, clearMiddle);
        var far = Hills(W, 700, 60, 1.5f, seed, H);
        Blob(c, far, Ink.Hex("#A6E38B"), 7);
        var mid = Hills(W, 800, 50, 2.2f, seed * 2.1f, H);
        Blob(c, mid, Ink.Hex("#86D46A"), 7);
        // Round trees on the middle hills.
        for (int i = 0; i < 6; i++)
        {
            var x = 150 + i * 340 + rng.Range(-60, 60);
            var y = 790 + rng.Range(-20, 20);
            using var trunk = Ink.RRect(x - 12, y - 40, 24, 70, 8);
            Blob(c, trunk, Ink.Hex("#B07A4A"), 6);
            using var crown = Ink.Circle(x, y - 80, rng.Range(55, 75));
            Blob(c, crown, Ink.Hex("#5BBE4E"), 6);
        }
        var near = Hills(W, 930, 30, 1.2f, seed * 3.3f, H);
        Blob(c, near, Grass, 7);
        // Flowers.
        var petals = new[] { Red, Gold, Pink, Ink.White, Purple };
        for (int i = 0; i < 26; i++)
        {
            var x = rng.Range(30, W - 30); var y = rng.Range(980, H - 30);
            var col = petals[i % petals.Length];
            for (int p = 0; p < 5; p++)
            {
                var a = p * MathF.Tau / 5;
                Fill(c, Ink.Circle(x + MathF.Cos(a) * 11, y + MathF.Sin(a) * 11, 9), col);
            }
            Fill(c, Ink.Circle(x, y, 7), Ink.Hex("#FFB300"));
        }
    }

    private static void Splash(SKCanvas c)
    {
        Radial(c, new SKPoint(W / 2f, H / 2f), 1200, Ink.Hex("#FFFFFF"), Ink.Hex("#C9C2FF"), new SKRect(0, 0, W, H));
        var rng = new Audio.Rng(5);
        for (int i = 0; i < 40; i++)
        {
            using var st = Star(rng.Range(0, W), rng.Range(0, H), rng.Range(8, 20), 0.45f, 2);
            Fill(c, st, Ink.White.WithAlpha(200));
        }
    }

    private static void About(SKCanvas c)
    {
        VGradient(c, new SKRect(0, 0, W, H), Ink.Hex("#8FD8FF"), Ink.Hex("#E8F8FF"));
        var rng = new Audio.Rng(9);
        Clouds(c, rng, 5, 1000);
        using var card = Ink.RRect(300, 150, 1400, 825, 60);
        Fill(c, Ink.RRect(300, 165, 1400, 825, 60), Ink.Outline.WithAlpha(50));
        Blob(c, card, Ink.Hex("#FFFDF5"), 8, gloss: false);
    }

    private static void Playroom(SKCanvas c)
    {
        VGradient(c, new SKRect(0, 0, W, 900), Ink.Hex("#FFE8A8"), Ink.Hex("#FFD98A"));
        // Polka dots on the wall.
        for (int y = 60; y < 860; y += 110)
            for (int x = (y / 110) % 2 == 0 ? 60 : 115; x < W; x += 110)
                Fill(c, Ink.Circle(x, y, 14), Ink.Hex("#FFFFFF66"));
        // Bunting along the top of the wall, clear of every place a piece can lie, and starting
        // right of the home button in the top left corner (its pin at x BuntingFrom).
        const float BuntingFrom = 196;
        var flagColours = new[] { Red, Orange, Gold, Green, Blue, Purple, Pink };
        using (var cord = Ink.Stroke(6, Ink.Hex("#8A6A4A")))
        {
            using var sag = new SKPath();
            sag.MoveTo(-20, 30);
            sag.QuadTo(W / 4f, 110, W / 2f, 30);
            sag.QuadTo(W * 3 / 4f, 110, W + 20, 30);
            c.Save();
            c.ClipRect(new SKRect(BuntingFrom, 0, W, 200));
            c.DrawPath(sag, cord);
            c.Restore();
        }
        {
            float u = BuntingFrom / (W / 2f);
            using var pin = Ink.Circle(BuntingFrom, 30 + 80 * 4 * u * (1 - u) * 0.5f - 6, 11);
            Blob(c, pin, Red, 5);
        }
        for (int i = 2; i < 22; i++)
        {
            float x = 40 + i * 92f;
            float u = (x % (W / 2f)) / (W / 2f);
            float y = 30 + 80 * 4 * u * (1 - u) * 0.5f + 8;
            using var flag = Ink.RoundPoly(6, x - 30, y, x + 30, y, x, y + 62);
            Blob(c, flag, flagColours[i % flagColours.Length], 5, gloss: false);
        }
        // Wainscot and floor.
        using var wain = Ink.RRect(-20, 760, W + 40, 150, 0);
        Blob(c, wain, Ink.Hex("#8ED0C8"), 7, gloss: false);
        for (int x = 40; x < W; x += 120)
        {
            using var panel = Ink.RRect(x, 785, 90, 100, 14);
            using var ps = Ink.Stroke(5, Ink.Hex("#6FB7AE")); c.DrawPath(panel, ps);
        }
        Floor(c, W, H - 900, 900);
    }

    private static void Floor(SKCanvas c, int w, int h, float top = 0)
    {
        VGradient(c, new SKRect(0, top, w, top + h), Ink.Hex("#E0A56B"), Ink.Hex("#C98B55"));
        using var line = Ink.Stroke(4, Ink.Hex("#A86F3D"));
        for (int i = 1; i < 4; i++) c.DrawLine(0, top + h * i / 4f, w, top + h * i / 4f, line);
        var rng = new Audio.Rng(13);
        for (int row = 0; row < 4; row++)
            for (float x = rng.Range(0, 300); x < w; x += rng.Range(250, 420))
                c.DrawLine(x, top + h * row / 4f, x, top + h * (row + 1) / 4f, line);
        using var edge = Ink.Stroke(8); c.DrawLine(0, top + 2, w, top + 2, edge);
    }

    private static void Rainbow(SKCanvas c)
    {
        VGradient(c, new SKRect(0, 0, W, H), Ink.Hex("#FFC4E6"), Ink.Hex("#FFF1D6"));
        var bands = new[] { "#FF6B6B", "#FFA94D", "#FFD43B", "#69DB7C", "#4DABF7", "#9775FA" };
        for (int i = 0; i < bands.Length; i++)
        {
            using var arc = new SKPath();
            var r = 760 - i * 50;
            arc.AddArc(new SKRect(1000 - r, 950 - r, 1000 + r, 950 + r), 180, 180);
            using var p = Ink.Stroke(52, Ink.Hex(bands[i]));
            p.StrokeCap = SKStrokeCap.Butt;
            c.DrawPath(arc, p);
        }
        var rng = new Audio.Rng(17);
        Clouds(c, rng, 3, 300);
        using (var cl = Cloud(260, 900, 420)) Blob(c, cl, Ink.White, 6, gloss: false);
        using (var cl = Cloud(1740, 900, 420)) Blob(c, cl, Ink.White, 6, gloss: false);
        var hill1 = Hills(W, 900, 45, 1.4f, 4, H);
        Blob(c, hill1, Ink.Hex("#B6E88F"), 7);
        var hill2 = Hills(W, 980, 25, 2.0f, 1, H);
        Blob(c, hill2, Ink.Hex("#8FDA6A"), 7);
        for (int i = 0; i < 40; i++)
        {
            using var st = Star(rng.Range(0, W), rng.Range(20, 600), rng.Range(6, 14), 0.45f, 2);
            Fill(c, st, Ink.White.WithAlpha(210));
        }
    }

    private static void Town(SKCanvas c)
    {
        VGradient(c, new SKRect(0, 0, W, H), Ink.Hex("#FF9F6E"), Ink.Hex("#FFE3A3"));
        Sun(c, 420, 330, 120);
        var rng = new Audio.Rng(19);
        var colours = new[] { "#7C8CFF", "#FF7E9D", "#4FC3C8", "#FFB74D", "#A88BFF", "#6FCF7F" };
        float x = -20;
        int i = 0;
        while (x < W)
        {
            var bw = rng.Range(150, 240); var bh = rng.Range(260, 520);
            using var b = Ink.RRect(x, 900 - bh, bw, bh + 200, 18);
            Blob(c, b, Ink.Hex(colours[i++ % colours.Length]), 7);
            for (float wy = 900 - bh + 40; wy < 850; wy += 80)
                for (float wx = x + 25; wx < x + bw - 50; wx += 60)
                {
                    using var win = Ink.RRect(wx, wy, 34, 44, 8);
                    Blob(c, win, Ink.Hex("#FFF3B0"), 4, gloss: false);
                }
            x += bw + rng.Range(10, 40);
        }
        var near = Hills(W, 960, 18, 1.0f, 2, H);
        Blob(c, near, Grass, 7);
    }

    private static void GrassStrip(SKCanvas c, int w, int h)
    {
        using var p = new SKPath();
        p.MoveTo(0, h);
        p.LineTo(0, 60);
        for (float x = 0; x <= w; x += 40)
        {
            p.LineTo(x + 20, 30 + 18 * MathF.Sin(x * 0.05f));
            p.LineTo(x + 40, 60);
        }
        p.LineTo(w, h);
        p.Close();
        Blob(c, p, Grass, 8);
        using var band = Ink.RRect(-10, 120, w + 20, 200, 0);
        Fill(c, band, GrassDark.WithAlpha(90));
    }

    private static void Ground(SKCanvas c)
    {
        // Tiles seamlessly left to right: every feature repeats with the 512 px width.
        const int w = 512, h = 256;
        VGradient(c, new SKRect(0, 40, w, h), Ink.Hex("#C98B55"), Ink.Hex("#A86F3D"));
        for (int i = 0; i < 8; i++)
        {
            var x = i * 64 + 20; var y = 110 + (i % 3) * 45;
            Fill(c, Ink.Ellipse(x, y, 16, 10), Ink.Hex("#B77B47"));
        }
        using var grass = new SKPath();
        grass.MoveTo(0, 70);
        for (int x = 0; x <= w; x += 32) { grass.LineTo(x + 16, 22); grass.LineTo(x + 32, 70); }
        grass.LineTo(w, 0); grass.LineTo(0, 0); grass.Close();
        using var top = Ink.RRect(0, 0, w, 62, 0);
        Fill(c, top, Grass);
        using var g = Ink.Gloss(Grass, new SKRect(0, 0, w, 80));
        using var blades = new SKPath();
        blades.MoveTo(0, 62);
        for (int x = 0; x < w; x += 32) { blades.LineTo(x + 16, 80); blades.LineTo(x + 32, 62); }
        blades.LineTo(w, 0); blades.LineTo(0, 0); blades.Close();
        c.DrawPath(blades, g);
        using var edge = Ink.Stroke(6);
        edge.StrokeCap = SKStrokeCap.Butt;
        using var line = new SKPath();
        line.MoveTo(-16, 62);
        for (int x = -32; x < w + 32; x += 32) { line.LineTo(x + 16, 80); line.LineTo(x + 32, 62); }
        c.DrawPath(line, edge);
    }

    private static void Bush(SKCanvas c, int w, int h, int kind)
    {
        var circles = kind == 1
            ? new[] { (0.25f, 0.65f, 0.24f), (0.5f, 0.45f, 0.32f), (0.75f, 0.62f, 0.25f) }
            : new[] { (0.32f, 0.6f, 0.3f), (0.66f, 0.55f, 0.32f) };
        using var p = Ink.Union(circles.Select(t => Ink.Circle(t.Item1 * w, t.Item2 * h, t.Item3 * h * 1.1f))
            .Append(Ink.RRect(w * 0.12f, h * 0.55f, w * 0.76f, h * 0.4f, h * 0.15f)));
        Blob(c, p, kind == 1 ? Ink.Hex("#5BBE4E") : Ink.Hex("#6FCB5A"), 7);
        var berries = kind == 1 ? Red : Pink;
        foreach (var (x, y) in new[] { (0.3f, 0.55f), (0.55f, 0.4f), (0.7f, 0.7f), (0.45f, 0.75f) })
            Blob(c, Ink.Circle(x * w, y * h, 9), berries, 4);
    }

    private static void Tuft(SKCanvas c, int w, int h)
    {
        using var p = new SKPath();
        p.MoveTo(10, h - 8);
        var tips = new[] { (30f, 20f), (60f, 40f), (85f, 8f), (115f, 35f), (140f, 14f), (170f, 42f) };
        float x0 = 20;
        foreach (var (tx, ty) in tips) { p.LineTo(tx, ty); p.LineTo(x0 += 28, h - 25); }
        p.LineTo(w - 10, h - 8);
        p.Close();
        using var r = Ink.RoundPoly(4, p.Points.SelectMany(q => new[] { q.X, q.Y }).ToArray());
        Blob(c, r, Grass, 6);
    }

    private static void Bone(SKCanvas c)
    {
        // A friendly cartoon dinosaur bone half buried in the ground.
        using var mound = Ink.Ellipse(150, 150, 140, 26);
        Blob(c, mound, Ink.Hex("#B77B47"), 6);
        c.Save();
        c.Translate(150, 95); c.RotateDegrees(-12);
        using var bone = Ink.Union(new[]
        {
            Ink.RRect(-85, -18, 170, 36, 18),
            Ink.Circle(-92, -18, 24), Ink.Circle(-92, 18, 24),
            Ink.Circle(92, -18, 24), Ink.Circle(92, 18, 24),
        });
        Blob(c, bone, Ink.Hex("#FFF6E0"), 7);
        c.Restore();
    }

    private static void Logo(SKCanvas c)
    {
        // The badge itself is opaque; the corners around it stay clear so it sits on any backdrop.
        using var badge = Ink.RRect(36, 36, 440, 440, 110);
        using (var g = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(36, 36), new SKPoint(476, 476), new[] { Ink.Hex("#8C7BFF"), Ink.Hex("#4FB6FF") }, null, SKShaderTileMode.Clamp) })
            c.DrawPath(badge, g);
        using (var o = Ink.Stroke(12)) c.DrawPath(badge, o);
        using var v = Ink.RoundPoly(14, 130, 140, 200, 140, 256, 300, 312, 140, 382, 140, 290, 380, 222, 380);
        using (var sh = Ink.Stroke(14)) c.DrawPath(v, sh);
        Fill(c, v, Ink.White);
        using var st = Star(370, 130, 44, 0.48f, 5);
        Blob(c, st, Gold, 8);
    }

    private static void Zorbel(SKCanvas c)
    {
        var colours = new[] { Red, Orange, Gold, Green, Blue, Purple };
        var word = "Zorbel";
        float x = 80;
        for (int i = 0; i < word.Length; i++)
        {
            var ch = word[i].ToString();
            var adv = Fonts.Measure(ch, 300);
            c.Save();
            c.Translate(x + adv / 2, 230 + (i % 2 == 0 ? -12 : 14));
            c.RotateDegrees(i % 2 == 0 ? -6 : 5);
            using var t = Text(ch, 0, 0, 300);
            Lettering(c, t, colours[i], 10);
            c.Restore();
            x += adv + 6;
        }
    }

    private static void CarPuzzle(SKCanvas c)
    {
        using var plate = Ink.RRect(40, 40, 920, 220, 110);
        Fill(c, Ink.RRect(40, 54, 920, 220, 110), Ink.Outline.WithAlpha(60));
        Blob(c, plate, Ink.Hex("#FF7E5F"), 9);
        using var rim = Ink.Stroke(8, SKColors.White.WithAlpha(210));
        c.DrawRoundRect(new SKRect(58, 58, 942, 242), 92, 92, rim);
        // A puzzle piece badge on the left.
        using var piece = Ink.Union(new[]
        {
            Ink.RRect(90, 95, 110, 110, 16), Ink.Circle(145, 92, 26), Ink.Circle(203, 150, 26),
        });
        Blob(c, piece, Gold, 7);
        using var t = Text("Car Puzzle", 575, 150, 118);
        Lettering(c, t, Ink.Hex("#FFF6D6"), 7);
    }
}
