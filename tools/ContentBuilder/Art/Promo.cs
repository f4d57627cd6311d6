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
}
