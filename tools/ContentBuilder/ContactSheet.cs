using SkiaSharp;
using Zorbel.ContentBuilder.Core;
using Zorbel.ContentBuilder.Vehicles;

namespace Zorbel.ContentBuilder;

/// <summary>One big labelled picture of all the art, for review.</summary>
public static class ContactSheet
{
    public static void Write(Output output, List<VehicleBuilder.Sheet> vehicles)
    {
        const int rowH = 230, labelW = 170;
        const float k = 0.45f;
        int width = 3000;
        int height = vehicles.Count * rowH + 20;
        var png = Png.Render(width, height, cv =>
        {
            cv.Clear(new SKColor(0xF4, 0xF1, 0xEA));
            using var font = new SKFont(Fonts.Bold, 22);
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
        });
        output.Add("contact-sheet.png", png);
    }
}
