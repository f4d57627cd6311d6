using SkiaSharp;
using Zorbel.ContentBuilder.Art;
using Zorbel.ContentBuilder.Core;
using Zorbel.ContentBuilder.Vehicles;

namespace Zorbel.ContentBuilder;

/// <summary>One big labelled picture of all the art, for review. Vehicle rows show: outline, the
/// built pieces laid on the outline at their targets, each piece, the menu button, and the drive
/// body with its wheels where the catalogue puts them.</summary>
public static class ContactSheet
{
    private const int Width = 3000;

    public static void Write(Output output, List<VehicleBuilder.Sheet> vehicles, IReadOnlyList<Picture> pictures)
    {
        const int rowH = 230, labelW = 190;
        const float k = 0.45f;
        const int cellW = 290, cellH = 230, cols = Width / cellW;
        var gridRows = (pictures.Count + cols - 1) / cols;
        int height = vehicles.Count * rowH + 60 + gridRows * (cellH + 30) + 20;
        var png = Png.Render(Width, height, cv =>
        {
            cv.Clear(new SKColor(0xF4, 0xF1, 0xEA));
            using var font = new SKFont(Fonts.Bold, 22);
            using var small = new SKFont(Fonts.Bold, 16);
            using var ink = Ink.Fill(Ink.Outline);
            int y = 10;
            foreach (var v in vehicles)
            {
                cv.DrawText($"{v.Entry.Id} {v.Entry.Name}", 10, y + 30, font, ink);
                float x = labelW;
                void Put(SKBitmap b, float scale)
                {
                    var r = new SKRect(x, y + 10, x + b.Width * scale, y + 10 + b.Height * scale);
                    cv.DrawBitmap(b, r);
                    x += b.Width * scale + 16;
                }
                Put(v.Outline, k);
                Put(v.Assembled, k);
                foreach (var p in v.Pieces) Put(p, k);
                Put(v.Button, 0.9f);
                if (v.DriveAssembled != null) Put(v.DriveAssembled, k);
                y += rowH;
            }
            y += 40;
            using var cell = Ink.Fill(new SKColor(0xE4, 0xE0, 0xD6));
            for (int i = 0; i < pictures.Count; i++)
            {
                var (path, b) = pictures[i];
                var cx = (i % cols) * cellW + 10;
                var cy = y + (i / cols) * (cellH + 30);
                cv.DrawRect(new SKRect(cx, cy, cx + cellW - 20, cy + cellH - 10), cell);
                var sc = Math.Min(1f, Math.Min((cellW - 30f) / b.Width, (cellH - 20f) / b.Height));
                var w = b.Width * sc; var h = b.Height * sc;
                cv.DrawBitmap(b, new SKRect(cx + (cellW - 20 - w) / 2, cy + (cellH - 10 - h) / 2, cx + (cellW - 20 + w) / 2, cy + (cellH - 10 + h) / 2));
                cv.DrawText($"{path} {b.Width}x{b.Height}", cx, cy + cellH + 12, small, ink);
            }
        });
        output.Add("contact-sheet.png", png);
    }
}
