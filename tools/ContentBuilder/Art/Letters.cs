using SkiaSharp;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Art;

/// <summary>The word game's letters: bold rounded lowercase letters, one colour each, all on the
/// same 200 x 200 canvas and drawn at one size, centred, so a tile and its black outline line up.</summary>
public static class Letters
{
    public const int Size = 200;

    private static readonly string[] Palette =
    {
        "#FF5A5A", "#FF9A3C", "#FFC93C", "#4CC35A", "#2EC4B6", "#3D8BFF", "#9B6BFF", "#FF7EB6",
    };

    public static void Build(Sprites s)
    {
        var letters = Audio.Speech.Letters;
        // One font size for all: the largest letter fits in 160 px.
        float size = 400;
        float maxW = 0, maxH = 0;
        foreach (var ch in letters)
        {
            using var p = Fonts.TextPath(ch.ToString(), 100);
            maxW = Math.Max(maxW, p.Bounds.Width); maxH = Math.Max(maxH, p.Bounds.Height);
        }
        size = 100 * Math.Min(150 / maxW, 150 / maxH);
        for (int i = 0; i < letters.Length; i++)
        {
            var ch = letters[i];
            var col = Ink.Hex(Palette[i % Palette.Length]);
            s.Add($"letters/letter_{ch}", Size, Size, c =>
            {
                using var t = Px.Text(ch.ToString(), Size / 2f, Size / 2f, size);
                using (var o = Ink.Stroke(16)) c.DrawPath(t, o);
                using (var f = Ink.Gloss(col, t.Bounds)) c.DrawPath(t, f);
                // A soft highlight on the upper part of the stroke.
                c.Save();
                c.ClipPath(t, SKClipOperation.Intersect, true);
                using var hl = Ink.Fill(SKColors.White.WithAlpha(70));
                c.DrawRect(new SKRect(0, 0, Size, t.Bounds.Top + t.Bounds.Height * 0.3f), hl);
                c.Restore();
            });
        }
    }
}
