using SkiaSharp;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Vehicles;

/// <summary>Draws pieces of a vehicle model onto a canvas whose matrix maps vehicle units.</summary>
public static class PieceArt
{
    public static void Draw(SKCanvas c, PieceModel piece)
    {
        foreach (var s in piece.Shapes)
        {
            if (s.StrokeOnly)
            {
                using var st = Ink.Stroke(Lines.Detail * s.Line, s.Color.Alpha == 0 ? Ink.Outline : s.Color);
                c.DrawPath(s.Path, st);
                continue;
            }
            using (var f = s.Gloss ? Ink.Gloss(s.Color, s.Path.Bounds, yUp: true) : Ink.Fill(s.Color))
                c.DrawPath(s.Path, f);
            if (s.Shine)
            {
                var b = s.Path.Bounds;
                var band = Math.Min(0.16f, b.Height * 0.22f);
                c.Save();
                c.ClipPath(s.Path, SKClipOperation.Intersect, true);
                using var sh = Ink.Fill(SKColors.White.WithAlpha(90));
                c.DrawRoundRect(new SKRect(b.Left + 0.14f, b.Bottom - 0.09f - band, b.Right - 0.14f, b.Bottom - 0.09f), band / 2, band / 2, sh);
                c.Restore();
            }
            if (s.Line > 0)
            {
                using var st = Ink.Stroke(Lines.Detail * s.Line);
                c.DrawPath(s.Path, st);
            }
        }
        using var outline = Ink.Stroke(Lines.Outline);
        c.DrawPath(piece.Silhouette, outline);
    }

    /// <summary>Bounds of what Draw paints, in vehicle units (y up).</summary>
    public static SKRect Bounds(SKPath silhouette)
    {
        var b = silhouette.Bounds;
        b.Inflate(Lines.Outline / 2 + Lines.Margin, Lines.Outline / 2 + Lines.Margin);
        return b;
    }

    /// <summary>Fills the silhouette together with its outline stroke in one colour. The two are
    /// drawn opaque into a layer that is then laid down with the colour's alpha, so a translucent
    /// colour does not double up where fill and stroke overlap.</summary>
    public static void DrawSolid(SKCanvas c, SKPath silhouette, SKColor color, float outline = Lines.Outline)
    {
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha(color.Alpha) };
        c.SaveLayer(layer);
        var opaque = color.WithAlpha(255);
        using (var f = Ink.Fill(opaque)) c.DrawPath(silhouette, f);
        using (var s = Ink.Stroke(outline, opaque)) c.DrawPath(silhouette, s);
        c.Restore();
    }

    /// <summary>A sprite frame: pixel size and where the frame's centre sits in vehicle units.</summary>
    public readonly record struct Frame(int Width, int Height, float CentreX, float CentreY, float Scale)
    {
        public SKMatrix Matrix => SKMatrix.CreateScale(Scale, -Scale)
            .PostConcat(SKMatrix.CreateTranslation(Width / 2f - CentreX * Scale, Height / 2f + CentreY * Scale));
        public float UnitsWide => Width / 100f;
        public float UnitsHigh => Height / 100f;
    }

    /// <summary>The smallest whole-pixel frame around bounds, centred on the bounds' centre, at
    /// `scale` pixels per vehicle unit.</summary>
    public static Frame FrameFor(SKRect bounds, float scale) => new(
        (int)MathF.Ceiling(bounds.Width * scale - 0.001f),
        (int)MathF.Ceiling(bounds.Height * scale - 0.001f),
        bounds.MidX, bounds.MidY, scale);

    public static SKBitmap Render(Frame frame, Action<SKCanvas> draw) => Png.Render2(frame.Width, frame.Height, InFrame(frame, draw));

    /// <summary>Draws into the frame's pixels, over whatever transform the canvas already has.</summary>
    public static Action<SKCanvas> InFrame(Frame frame, Action<SKCanvas> draw) => c =>
    {
        c.Concat(frame.Matrix);
        draw(c);
    };

    /// <summary>Renders a piece of art into its frame and adds it to the output at its shipped size; returns it at full size.</summary>
    public static SKBitmap Ship(Output output, string path, Frame frame, Action<SKCanvas> draw) =>
        PictureSizes.Add(output, path, frame.Width, frame.Height, InFrame(frame, draw));
}
