using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>
/// The cross-promotion pictures: the banner the game ships with (a Zorbel ribbon with the maker's
/// star), and the pictures of the maker's site that tools/PromoBuilder publishes (another banner,
/// the more-games screen), all in the same look.
/// </summary>
public static class Promo
{
    /// <summary>Banner pictures are this size: 6.4 x 1 world units at 100 pixels per unit.</summary>
    public const int BannerWidth = 640, BannerHeight = 100;

    public static void Build(Sprites s)
    {
        s.Add("promo/banner", BannerWidth, BannerHeight, c => Ribbon(c, Red, Gold, "Vorlane", "games for little ones"));
    }

    /// <summary>The banner the maker's site serves: a blue ribbon for one of the other titles.</summary>
    public static byte[] ServerBanner() =>
        Png.Render(BannerWidth, BannerHeight, c => Ribbon(c, Blue, Green, "Vorlane Trains", "new: all aboard!"));

    /// <summary>A rounded ribbon with notched ends, a badge with the maker's star and two lines of lettering.</summary>
    public static void Ribbon(SKCanvas c, SKColor body, SKColor badge, string title, string line)
    {
        float w = BannerWidth, h = BannerHeight;
        // Notched tails behind the body.
        foreach (var left in new[] { true, false })
        {
            float x0 = left ? 6 : w - 6, dir = left ? 1 : -1;
            using var tail = Ink.RoundPoly(6, x0, 22, x0 + dir * 70, 22, x0 + dir * 70, h - 14, x0, h - 14, x0 + dir * 22, (22 + h - 14) / 2f);
            Blob(c, tail, Ink.Dark(body, 0.25f), 5);
        }
        using (var shadow = Ink.RRect(40, 12, w - 80, h - 18, 26)) Fill(c, shadow, Ink.Outline.WithAlpha(60));
        using (var main = Ink.RRect(38, 6, w - 76, h - 20, 26)) Blob(c, main, body, 6);
        using (var shine = Ink.RRect(56, 14, w - 112, 14, 7)) Fill(c, shine, SKColors.White.WithAlpha(70));

        // The maker's badge: a disc with a smiling star.
        Ui.Disc(c, 92, 46, 36, badge);
        using (var st = Star(92, 48, 24, 0.5f, 4)) Blob(c, st, Gold, 4);
        Fill(c, Ink.Circle(86, 48, 2.6f), Ink.Outline);
        Fill(c, Ink.Circle(98, 48, 2.6f), Ink.Outline);

        using var t = Text(title, 0, 0, 38);
        var tb = t.Bounds;
        t.Transform(SKMatrix.CreateTranslation(142 - tb.Left, 44 - tb.Bottom + 2));
        Lettering(c, t, Ink.White, 3.2f);
        using var l = Text(line, 0, 0, 22);
        var lb = l.Bounds;
        l.Transform(SKMatrix.CreateTranslation(144 - lb.Left, 74 - lb.Bottom));
        Fill(c, l, Ink.Light(body, 0.85f));
    }

    /// <summary>The maker's other titles on the more-games screen: package identifier, name, colour, initial.</summary>
    public static readonly (string package, string name, SKColor colour, string initial)[] Titles =
    {
        ("com.vorlane.trains", "Trains", Blue, "T"),
        ("com.vorlane.animals", "Animals", Orange, "A"),
        ("com.vorlane.colors", "Colors", Pink, "C"),
        ("com.vorlane.shapes", "Shapes", Green, "S"),
        ("com.vorlane.music", "Music", Purple, "M"),
    };

    /// <summary>
    /// The pictures of the more-games screen, by resource path ("moregames/home") with their size
    /// in pixels: drawn at 100 pixels per world unit.
    /// </summary>
    public static IEnumerable<(string path, int w, int h, Action<SKCanvas> draw)> MoreGamesPictures()
    {
        yield return ("moregames/background", 1280, 720, MoreGamesBackdrop);
        yield return ("moregames/title", 900, 130, c =>
        {
            using var t = Text("More games to play!", 450, 66, 84);
            Lettering(c, t, Gold, 5);
        }
        );
        foreach (var (package, name, colour, initial) in Titles)
            yield return ("moregames/tile_" + name.ToLowerInvariant(), 320, 340, c => Tile(c, name, colour, initial));
        // The same home button as in every other scene: an orange disc with a white house.
        yield return ("moregames/home", 170, 170, c => Ui.HomeButton(c, 85, 85, 79));
        yield return ("moregames/rate", 170, 170, c =>
        {
            Ui.Disc(c, 85, 85, 78, Gold);
            using var st = Star(85, 88, 50, 0.48f, 7);
            Ui.Symbol(c, st);
        }
        );
        yield return ("moregames/popup", 720, 440, c =>
        {
            using (var shadow = Ink.RRect(14, 22, 692, 410, 48)) Fill(c, shadow, Ink.Outline.WithAlpha(70));
            using (var panel = Ink.RRect(10, 10, 700, 404, 48)) Blob(c, panel, Ink.Hex("#FFF6E0"), 8, gloss: false);
            using (var band = Ink.RRect(40, 40, 640, 110, 30)) Fill(c, band, Ink.Light(Gold, 0.45f));
            using var t = Text("Open the store?", 360, 96, 66);
            Lettering(c, t, Orange, 4);
            using var l = Text("for grown-ups", 360, 198, 38);
            Fill(c, l, Ink.Hex("#7A6A58"));
        }
        );
        yield return ("moregames/store", 280, 120, c => WordButton(c, 280, 120, Green, "Store", arrow: true));
        yield return ("moregames/back", 280, 120, c => WordButton(c, 280, 120, Ink.Hex("#A0A4B8"), "Back", arrow: false));
        yield return ("moregames/close", 120, 120, c =>
        {
            Ui.Disc(c, 60, 60, 54, Red);
            // The two bars as one shape, so that one outline goes round the whole cross.
            using var x1 = Ink.RRect(-34, -9, 68, 18, 9);
            using var a = Ink.Transformed(x1, SKMatrix.CreateRotationDegrees(45).PostConcat(SKMatrix.CreateTranslation(60, 60)));
            using var b = Ink.Transformed(x1, SKMatrix.CreateRotationDegrees(-45).PostConcat(SKMatrix.CreateTranslation(60, 60)));
            using var cross = Ink.Union(new[] { a, b });
            Ui.Symbol(c, cross);
        }
        );
        // The dimming behind the store box: a dark, half-clear square stretched over the view.
        yield return ("moregames/shade", 8, 8, c => c.Clear(Ink.Hex("#140F29").WithAlpha(140)));
    }

    static void MoreGamesBackdrop(SKCanvas c)
    {
        VGradient(c, new SKRect(0, 0, 1280, 720), Ink.Hex("#FFE3F1"), Ink.Hex("#DDF3FF"));
        // Soft confetti dots and stars, placed by a fixed pattern.
        var colours = new[] { Gold, Blue, Green, Pink, Purple, Orange };
        for (int i = 0; i < 46; i++)
        {
            float x = (i * 197 + 61) % 1280, y = (i * 131 + 37) % 720;
            var col = colours[i % colours.Length].WithAlpha(90);
            if (i % 3 == 0) { using var st = Star(x, y, 16 + i % 4 * 3, 0.5f, 3); Fill(c, st, col); }
            else Fill(c, Ink.Circle(x, y, 6 + i % 5 * 2), col);
        }
        using var hill = Hills(1280, 640, 26, 2.2f, 0.7f, 720);
        Blob(c, hill, Grass, 6);
    }

    static void Tile(SKCanvas c, string name, SKColor colour, string initial)
    {
        using (var shadow = Ink.RRect(14, 20, 292, 310, 40)) Fill(c, shadow, Ink.Outline.WithAlpha(60));
        using (var card = Ink.RRect(10, 10, 300, 310, 40)) Blob(c, card, Ink.White, 8, gloss: false);
        using (var top = Ink.RRect(26, 26, 268, 200, 28)) Blob(c, top, Ink.Light(colour, 0.15f), 5);
        Ui.Disc(c, 160, 124, 78, colour);
        using (var t = Text(initial, 160, 124, 96)) Ui.Symbol(c, t);
        using var label = Text(name, 160, 272, 50);
        Lettering(c, label, colour, 3.4f);
    }

    static void WordButton(SKCanvas c, int w, int h, SKColor colour, string word, bool arrow)
    {
        using (var shadow = Ink.RRect(8, 12, w - 16, h - 16, (h - 16) / 2f)) Fill(c, shadow, Ink.Outline.WithAlpha(60));
        using (var b = Ink.RRect(6, 6, w - 12, h - 20, (h - 20) / 2f)) Blob(c, b, colour, 6);
        using var t = Text(word, arrow ? w / 2f - 24 : w / 2f, (h - 14) / 2f, 54);
        Ui.Symbol(c, t);
        if (arrow) { using var a = Ui.Arrow(w - 62, (h - 14) / 2f, 30, true); Ui.Symbol(c, a); }
    }
}
