using SkiaSharp;
using Zorbel.ContentBuilder.Catalogue;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Art;

/// <summary>The word game's letters, every letter any language's list uses: bold lowercase letters,
/// one colour each, all on the same 200 x 200 canvas, centred, so a tile and its black outline line
/// up. Latin letters are drawn in the rounded Quicksand at one size (the one that fits the English
/// letters in 150 px); Cyrillic and Hebrew, which Quicksand lacks, in Noto Sans and Noto Sans
/// Hebrew, each script at the size that fits its own letters in 150 px.</summary>
public static class Letters
{
    public const int Size = 200;

    private static readonly string[] Palette =
    {
        "#FF5A5A", "#FF9A3C", "#FFC93C", "#4CC35A", "#2EC4B6", "#3D8BFF", "#9B6BFF", "#FF7EB6",
    };

    public static void Build(Sprites s)
    {
        var letters = Languages.EveryLetter();
        var english = Languages.English.Alphabet.Select(a => a.Ch).ToList();
        var sizes = new Dictionary<SKTypeface, float>();
        float SizeFor(SKTypeface face)
        {
            if (sizes.TryGetValue(face, out var known)) return known;
            // Latin: the size that fits the English letters; another script: its own letters.
            float maxW = 0, maxH = 0;
            foreach (var ch in face == Fonts.Bold ? english : letters.Where(l => Fonts.ForLetter(l) == face))
            {
                using var p = Fonts.TextPath(ch.ToString(), 100, face);
                maxW = Math.Max(maxW, p.Bounds.Width); maxH = Math.Max(maxH, p.Bounds.Height);
            }
            return sizes[face] = 100 * Math.Min(150 / maxW, 150 / maxH);
        }
        for (int i = 0; i < letters.Count; i++)
        {
            var ch = letters[i];
            var col = Ink.Hex(Palette[i % Palette.Length]);
            var face = Fonts.ForLetter(ch);
            float size = SizeFor(face);
            // An accented letter stands taller than the English ones: it keeps inside the tile.
            using (var probe = Fonts.TextPath(ch.ToString(), size, face))
                size *= Math.Min(1f, 176f / Math.Max(probe.Bounds.Width, probe.Bounds.Height));
            s.Add(Languages.LetterSprite(ch), Size, Size, c =>
            {
                using var t = Px.Text(ch.ToString(), Size / 2f, Size / 2f, size, face);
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
