/*
 * Registers the effect and reward sprites, each as a name, a pixel size and a callback that paints
 * it on a canvas. Build holds the small pictures as inline callbacks and passes Flag as a method,
 * together with a pivot of its own. Within a callback the order of calls is the layering: glows
 * first, then shapes, then outlines or faces. The callbacks share no state, so one picture can be
 * changed without touching the others.
 */
using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using static Zorbel.ContentBuilder.Art.Px;

namespace Zorbel.ContentBuilder.Art;

/// <summary>The pictures of the rewards: the bright star and glint of a snap, confetti and
/// streamers (drawn white, tinted by each confetti cannon), the star that pops up over a finished
/// puzzle and the chequered flag that waves at the finish line.</summary>
public static class FeelArt
{
    public static void Build(Sprites s)
    {
        s.Add("fx/star", 96, 96, c =>
        {
            // The gradient ends at 46 px, the radius of the circle drawn with it, so the last
            // colour falls exactly on the rim. The middle stop lies about 16 px out.
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(48, 48), 46, new[] { Ink.Hex("#FFFFFFFF"), Ink.Hex("#FFF2A0C0"), Ink.Hex("#FFD23F00") }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp) };
            c.DrawCircle(48, 48, 46, glow);
            using var st = Ink.Star(48, 48, 40, 17, 4, 5, -90);
            using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(48, 46), 40, new[] { Ink.Hex("#FFFFFF"), Ink.Hex("#FFF08A"), Ink.Hex("#FFC21A") }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp) };
            c.DrawPath(st, fill);
            using var o = Ink.Stroke(3.5f, Ink.Hex("#F59E00"));
            c.DrawPath(st, o);
        });
        s.Add("fx/glint", 96, 96, c =>
        {
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(48, 48), 46, new[] { Ink.Hex("#FFFFFFF0"), Ink.Hex("#BFF4FF80"), Ink.Hex("#BFF4FF00") }, new[] { 0f, 0.3f, 1f }, SKShaderTileMode.Clamp) };
            c.DrawCircle(48, 48, 46, glow);
            using var flare = Ink.Star(48, 48, 46, 7, 2, 4, -90);
            Fill(c, flare, Ink.Hex("#FFFFFF"));
        });
        s.Add("fx/confetti", 28, 44, c =>
        {
            using var piece = Ink.RRect(2, 2, 24, 40, 6);
            Fill(c, piece, Ink.Hex("#FFFFFF"));
            // The darker band ends at y = 42, level with the piece's own lower edge, and the
            // outline comes last so that it runs over both fills.
            Fill(c, Ink.RRect(2, 26, 24, 16, 6), Ink.Hex("#D8D8E0"));
            using var o = Ink.Stroke(2.5f, Ink.Hex("#00000040"));
            c.DrawPath(piece, o);
        });
        s.Add("fx/streamer", 40, 64, c =>
        {
            using var p = new SKPath();
            p.MoveTo(20, 4);
            p.CubicTo(38, 16, 2, 30, 20, 40);
            // This curve leaves (20, 40) in almost the direction the previous one arrives, so the
            // ribbon bends there without a visible corner.
            p.CubicTo(34, 48, 10, 56, 20, 60);
            using var band = Ink.Stroke(9, Ink.Hex("#FFFFFF"));
            c.DrawPath(p, band);
        });
        s.Add("celebrate/star", 300, 300, c =>
        {
            // With null positions Skia spaces the colours evenly, here one at the centre and one
            // at the rim.
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(150, 152), 148, new[] { Ink.Hex("#FFF7B0E0"), Ink.Hex("#FFF7B000") }, null, SKShaderTileMode.Clamp) };
            c.DrawCircle(150, 152, 148, glow);
            using var st = Star(150, 160, 118, 0.5f, 18);
            Blob(c, st, Gold, 9);
            using var shine = Star(128, 132, 34, 0.5f, 6);
            Fill(c, shine, SKColors.White.WithAlpha(170));
            Fill(c, Ink.Ellipse(124, 160, 10, 14), Ink.Outline); Fill(c, Ink.Ellipse(176, 160, 10, 14), Ink.Outline);
            Fill(c, Ink.Circle(127, 155, 4), SKColors.White); Fill(c, Ink.Circle(179, 155, 4), SKColors.White);
            Fill(c, Ink.Ellipse(108, 186, 12, 8), Ink.Hex("#FF7E7E90")); Fill(c, Ink.Ellipse(192, 186, 12, 8), Ink.Hex("#FF7E7E90"));
            using var mouth = new SKPath();
            // A quadratic curve goes half way to its control point, so the mouth's lowest point is
            // y = 199, not 214.
            mouth.MoveTo(130, 184); mouth.QuadTo(150, 214, 170, 184); mouth.Close();
            Blob(c, mouth, Ink.Hex("#FF6B6B"), 6, gloss: false);
        });
        // The pole's foot is the pivot, so the flag waves about it.
        s.Add("drive/flag", 200, 220, Flag, (0.1f, 0.02f));
    }

    /// <summary>
    /// The pole's centre is x = 21 and its foot y = 216, which the pivot given in Build matches (20
    /// px across, 4.4 px up); move them together.
    /// </summary>
    private static void Flag(SKCanvas c)
    {
        using var pole = Ink.RRect(14, 10, 14, 206, 7);
        Blob(c, pole, Ink.Hex("#E8E8F0"), 5);
        using var knob = Ink.Circle(21, 12, 11);
        Blob(c, knob, Gold, 5);
        // A flag with a gentle wave along its top and bottom edges.
        using var cloth = new SKPath();
        cloth.MoveTo(28, 24);
        cloth.CubicTo(80, 6, 130, 44, 192, 22);
        cloth.LineTo(192, 122);
        // The lower edge repeats the upper one 100 px further down in reverse order, which keeps
        // the cloth equally high along its length.
        cloth.CubicTo(130, 144, 80, 106, 28, 124);
        cloth.Close();
        c.Save();
        // The squares overrun the cloth, so the clip trims them to its wavy outline.
        c.ClipPath(cloth, SKClipOperation.Intersect, true);
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 7; col++)
            {
                // The shift depends on the column alone, so the squares of a column stay stacked,
                // and one full wave spans the seven columns. They end at x = 196, past the cloth's
                // 192, and the six rows reach below its lower edge even where the wave lifts them
                // 10 px.
                float x = 28 + col * 24f, wave = 10 * MathF.Sin((col + 0.5f) / 7f * MathF.PI * 2 + 0.6f);
                Fill(c, Ink.RRect(x, 0 + row * 24f + wave, 24, 24, 0), (row + col) % 2 == 0 ? Ink.Outline : Ink.White);
            }
        c.Restore();
        // Drawn after Restore, because the clip would cut away the outer 3 px of this 6 px line.
        using var o = Ink.Stroke(6); c.DrawPath(cloth, o);
    }
}
