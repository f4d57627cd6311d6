using SkiaSharp;
using Zorbel.ContentBuilder.Art;
using Zorbel.ContentBuilder.Catalogue;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder;

/// <summary>The languages for review: one row per language with every letter tile its word list
/// uses, in its alphabet's order, then the pictures that only other languages' words need, large.</summary>
public static class LanguageSheet
{
    public static void Write(Output output, IReadOnlyList<Picture> pictures)
    {
        var byPath = pictures.ToDictionary(p => p.Path, p => p.Bitmap, StringComparer.Ordinal);
        var english = Languages.English.Words.Select(w => w.Picture).ToHashSet();
        var extra = Languages.EveryPicture().Where(p => !english.Contains(p)).ToList();
        const int cell = 84, labelW = 200, perRow = 28, rowGap = 16;
        var rows = Languages.All.Select(l => (l, lines: (l.Alphabet.Count + perRow - 1) / perRow)).ToList();
        int width = labelW + perRow * cell + 20;
        int height = 20 + rows.Sum(r => r.lines * cell + rowGap) + 60 + 340;
        var png = Png.Render(width, height, cv =>
        {
            cv.Clear(new SKColor(0xF4, 0xF1, 0xEA));
            using var font = new SKFont(Fonts.Bold, 26);
            using var small = new SKFont(Fonts.Bold, 18);
            using var ink = Ink.Fill(Ink.Outline);
            using var tile = Ink.Fill(new SKColor(0xE4, 0xE0, 0xD6));
            int y = 20;
            foreach (var (l, lines) in rows)
            {
                cv.DrawText($"{l.Code}  {EnglishName(l.Code)}", 10, y + 36, font, ink);
                cv.DrawText($"{l.Alphabet.Count} letters, {l.Words.Count} words", 10, y + 62, small, ink);
                for (int i = 0; i < l.Alphabet.Count; i++)
                {
                    var x = labelW + (i % perRow) * cell;
                    var ty = y + (i / perRow) * cell;
                    cv.DrawRoundRect(new SKRect(x + 2, ty + 2, x + cell - 2, ty + cell - 2), 10, 10, tile);
                    if (byPath.TryGetValue(Languages.LetterSprite(l.Alphabet[i].Ch), out var b))
                        cv.DrawBitmap(b, new SKRect(x + 4, ty + 4, x + cell - 4, ty + cell - 4));
                }
                y += lines * cell + rowGap;
            }
            y += 20;
            cv.DrawText("pictures only other languages need: " + string.Join(", ", extra), 10, y + 26, font, ink);
            y += 40;
            float px = 10;
            foreach (var p in extra)
            {
                if (!byPath.TryGetValue("words/pic_" + p, out var b)) continue;
                float sc = 280f / Math.Max(b.Width, b.Height);
                cv.DrawRoundRect(new SKRect(px, y, px + 290, y + 290), 14, 14, tile);
                cv.DrawBitmap(b, new SKRect(px + 5 + (280 - b.Width * sc) / 2, y + 5 + (280 - b.Height * sc) / 2,
                    px + 5 + (280 + b.Width * sc) / 2, y + 5 + (280 + b.Height * sc) / 2));
                px += 310;
            }
        });
        output.Add("contact-sheet-languages.png", png);
    }

    static string EnglishName(string code) => code switch
    {
        "en" => "English",
        "de" => "German",
        "fr" => "French",
        "es" => "Spanish",
        "it" => "Italian",
        "pt" => "Portuguese",
        "nl" => "Dutch",
        "pl" => "Polish",
        "ru" => "Russian",
        "he" => "Hebrew, RTL",
        _ => code,
    };
}
