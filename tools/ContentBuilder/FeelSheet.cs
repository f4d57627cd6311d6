using SkiaSharp;
using Zorbel.ContentBuilder.Art;
using Zorbel.ContentBuilder.Core;
using Zorbel.ContentBuilder.Vehicles;

namespace Zorbel.ContentBuilder;

/// <summary>
/// `docs/contact-sheets/contact-sheet-delight.png`, for review of the rewards: the 27 word pictures large and
/// then at the size they have in the game at 1280 x 720, the particles on a light and a dark
/// ground with their tints, and the press states of the buttons (at rest, squashed, springing back).
/// </summary>
public static class FeelSheet
{
    /// <summary>Height of a word picture on screen at 1280 x 720, in pixels (see the word scene).</summary>
    public const int WordPictureGamePx = 150;

    public static void Write(Output output, List<VehicleBuilder.Sheet> vehicles, IReadOnlyList<Picture> pictures)
    {
        SKBitmap Pic(string path) => pictures.First(p => p.Path == path).Bitmap;
        const int width = 2400;
        var words = Catalogue.Languages.English.Words.Select(w => w.Picture).ToArray();
        const int cell = 260, cols = width / cell;
        int wordRows = (words.Length + cols - 1) / cols;
        int height = 60 + wordRows * (cell + 40) + 60 + 2 * (WordPictureGamePx + 50) + 60 + 200 + 60 + 3 * 230 + 80;
        var png = Png.Render(width, height, cv =>
        {
            cv.Clear(new SKColor(0xF4, 0xF1, 0xEA));
            using var font = new SKFont(Fonts.Bold, 30);
            using var small = new SKFont(Fonts.Bold, 20);
            using var ink = Ink.Fill(Ink.Outline);
            using var cellInk = Ink.Fill(new SKColor(0xE4, 0xE0, 0xD6));
            void Put(SKBitmap b, float cx, float cy, float sx, float sy)
            {
                float w = b.Width * sx, h = b.Height * sy;
                cv.DrawBitmap(b, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2));
            }
            int y = 10;
            cv.DrawText("Word pictures (words/pic_<word>)", 10, y + 34, font, ink);
            y += 60;
            for (int i = 0; i < words.Length; i++)
            {
                var b = Pic("words/pic_" + words[i]);
                int cx = (i % cols) * cell, cy = y + (i / cols) * (cell + 40);
                cv.DrawRect(new SKRect(cx + 8, cy, cx + cell - 8, cy + cell - 8), cellInk);
                float k = Math.Min((cell - 30f) / b.Width, (cell - 30f) / b.Height);
                Put(b, cx + cell / 2f, cy + (cell - 8) / 2f, k, k);
                cv.DrawText($"{i} {words[i]}", cx + 12, cy + cell + 22, small, ink);
            }
            y += wordRows * (cell + 40) + 20;
            cv.DrawText($"At the game's size: {WordPictureGamePx} px high at 1280 x 720, over the sky of the word scene", 10, y + 34, font, ink);
            y += 60;
            using (var sky = Ink.Fill(Ink.Hex("#9FDBFF"))) cv.DrawRect(new SKRect(0, y, width, y + 2 * (WordPictureGamePx + 50)), sky);
            for (int i = 0; i < words.Length; i++)
            {
                var b = Pic("words/pic_" + words[i]);
                float k = WordPictureGamePx / (float)Math.Max(b.Width, b.Height);
                int perRow = 14, col = i % perRow, row = i / perRow;
                Put(b, 90 + col * 165, y + 25 + WordPictureGamePx / 2f + row * (WordPictureGamePx + 50), k, k);
            }
            y += 2 * (WordPictureGamePx + 50) + 20;
            cv.DrawText("Particles: snap star and glint, confetti and streamer (white, tinted per cannon); the party star; the finish flag", 10, y + 34, font, ink);
            y += 60;
            using (var dark = Ink.Fill(Ink.Hex("#2A223E"))) cv.DrawRect(new SKRect(width / 2f, y, width, y + 200), dark);
            var tints = new[] { "#FF4D4D", "#FFD23F", "#3D8BFF", "#4CC35A", "#FF7EB6" };
            for (int side = 0; side < 2; side++)
            {
                float x0 = side * width / 2f + 80;
                Put(Pic("fx/star"), x0, y + 100, 1.4f, 1.4f);
                Put(Pic("fx/glint"), x0 + 150, y + 100, 1.4f, 1.4f);
                for (int t = 0; t < tints.Length; t++)
                {
                    var tinted = Tint(Pic("fx/confetti"), Ink.Hex(tints[t]));
                    Put(tinted, x0 + 260 + t * 50, y + 70, 1.2f, 1.2f);
                    var st = Tint(Pic("fx/streamer"), Ink.Hex(tints[t]));
                    Put(st, x0 + 260 + t * 50, y + 150, 1f, 1f);
                }
                Put(Pic("celebrate/star"), x0 + 620, y + 100, 0.6f, 0.6f);
                Put(Pic("drive/flag"), x0 + 860, y + 100, 0.8f, 0.8f);
            }
            y += 220;
            cv.DrawText("Press states: at rest, squashed (the frame of the press), springing back (overshoot), at rest", 10, y + 34, font, ink);
            y += 60;
            var buttons = new (string label, SKBitmap b)[]
            {
                ("home", Pic("ui/home")), ("vehicle card", vehicles[0].Button), ("words", Pic("ui/words")), ("next word", Pic("ui/next_word")),
                ("steering wheel", Pic("menu/volante")), ("grown-ups' button", Pic("ui/music")), ("mascot", Pic("boy/hello_00")),
            };
            var states = new (float sx, float sy)[] { (1, 1), (1.16f, 0.84f), (0.96f, 1.05f), (1, 1) };
            for (int i = 0; i < buttons.Length; i++)
            {
                var (label, b) = buttons[i];
                int bx = (i % 3) * 800, by = y + (i / 3) * 230;
                float k = Math.Min(150f / b.Width, 150f / b.Height);
                for (int s = 0; s < states.Length; s++)
                    Put(b, bx + 100 + s * 180, by + 100, k * states[s].sx, k * states[s].sy);
                cv.DrawText(label, bx + 20, by + 210, small, ink);
            }
        });
        output.Add("contact-sheet-delight.png", png);
    }

    static SKBitmap Tint(SKBitmap b, SKColor c)
    {
        var res = new SKBitmap(new SKImageInfo(b.Width, b.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var cv = new SKCanvas(res);
        cv.Clear(SKColors.Transparent);
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(c, SKBlendMode.Modulate) };
        cv.DrawBitmap(b, 0, 0, p);
        return res;
    }
}
