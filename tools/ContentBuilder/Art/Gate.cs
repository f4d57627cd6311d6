using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>
/// The grown-ups' check: a cream card with a sky-blue header, ten number keys, a close button,
/// the white shade that dims the window behind it (and, tinted, is the bar of the time left); the sound panel's step
/// buttons and level segments on the about page.
/// </summary>
public static class Gate
{
    /// <summary>Card size in pixels at 100 per world unit.</summary>
    public const int CardW = 1300, CardH = 960;
    static readonly SKColor[] KeyColours = { Blue, Green, Orange, Purple, Pink };

    public static void Build(Sprites s)
    {
        s.Add("gate/shade", 8, 8, c => c.Clear(SKColors.White));
        s.Add("gate/card", CardW, CardH, Card);
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            s.Add("gate/key_" + d, 170, 170, c => Key(c, KeyColours[(digit + 4) % 5], digit.ToString()));
        }
        s.Add("gate/close", 150, 150, c =>
        {
            Ui.Disc(c, 75, 75, 69, Red);
            using var o = Ink.Stroke(30); using var w = Ink.Stroke(15, Ink.White);
            foreach (var p in new[] { o, w })
            {
                c.DrawLine(50, 50, 100, 100, p);
                c.DrawLine(100, 50, 50, 100, p);
            }
        });
        s.Add("gate/slot", 120, 140, c => { using var p = Ink.RRect(6, 6, 108, 128, 22); Blob(c, p, Ink.Hex("#FFFFFF"), 6, gloss: false); });
        s.Add("gate/step_down", 170, 170, c => Key(c, Blue, "", plus: false));
        s.Add("gate/step_up", 170, 170, c => Key(c, Blue, "", plus: true));
        s.Add("gate/level_on", 40, 80, c => { using var p = Ink.RRect(4, 4, 32, 72, 12); Blob(c, p, Green, 5); });
        s.Add("gate/level_off", 40, 80, c => { using var p = Ink.RRect(4, 4, 32, 72, 12); Blob(c, p, Ink.Hex("#D9DCE6"), 5, gloss: false); });
    }

    static void Card(SKCanvas c)
    {
        using var shadow = Ink.RRect(14, 24, CardW - 28, CardH - 34, 60);
        Fill(c, shadow, Ink.Outline.WithAlpha(70));
        using var card = Ink.RRect(10, 10, CardW - 28, CardH - 34, 60);
        Blob(c, card, Ink.Hex("#FFF8E7"), 10, gloss: false);
        // The header band, clipped to the card's rounded top.
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        using (var band = Ink.RRect(0, 0, CardW, 190, 0)) Blob(c, band, Ink.Hex("#8FD3FF"), 0);
        using (var line = Ink.Stroke(10)) c.DrawLine(0, 190, CardW, 190, line);
        c.Restore();
        using var edge = Ink.Stroke(10);
        c.DrawPath(card, edge);
        // Two small stars on the band either side of the title, a friendly touch.
        foreach (var x in new[] { 226f, 1066f })
        {
            using var st = Star(x, 100, 38, 0.5f, 6);
            Blob(c, st, Gold, 6);
        }
    }

    static void Key(SKCanvas c, SKColor colour, string label, bool? plus = null)
    {
        using var shadow = Ink.RRect(10, 16, 150, 148, 34);
        Fill(c, shadow, Ink.Outline.WithAlpha(60));
        using var key = Ink.RRect(8, 8, 150, 148, 34);
        Blob(c, key, colour, 8);
        using var hl = Ink.Stroke(8, SKColors.White.WithAlpha(110));
        c.DrawLine(36, 30, 120, 30, hl);
        if (plus is bool up)
        {
            // A minus or a plus: white bars with the dark outline.
            using var bar = Ink.RRect(43, 71, 80, 26, 13);
            using var sign = up ? Ink.Union(new[] { bar, Ink.RRect(70, 44, 26, 80, 13) }) : new SKPath(bar);
            Lettering(c, sign, Ink.White, 5);
            return;
        }
        using var t = Text(label, 83, 84, 104);
        Lettering(c, t, Ink.White, 5);
    }
}
