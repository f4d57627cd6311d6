using SkiaSharp;
using Zorbel.ContentBuilder.Catalogue;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Vehicles;

/// <summary>Turns the source catalogue into puzzle outlines, pieces, menu buttons and driving parts,
/// plus the built catalogue content/data/vehicles.json.</summary>
public static class VehicleBuilder
{
    public const float Ppu = 100;

    // Size limits in world units, including the outline stroke and the transparent margin.
    public const float OutlineMaxW = 7.5f, OutlineMaxH = 4.2f;
    public const float PieceMaxW = 4.5f, PieceMaxH = 3.0f;
    public const float MaxGrow = 1.3f;
    public const int ButtonW = 260, ButtonH = 200;

    /// <summary>Pictures kept for the contact sheet.</summary>
    public sealed class Sheet
    {
        public required VehicleEntry Entry { get; init; }
        public required SKBitmap Outline { get; init; }
        public required SKBitmap Assembled { get; init; }
        public required List<SKBitmap> Pieces { get; init; }
        public required SKBitmap Button { get; init; }
        public SKBitmap? DriveAssembled { get; init; }
    }

    public static (VehicleCatalogue, List<Sheet>) Build(VehicleSourceFile source, Output output)
    {
        var results = new (VehicleEntry, Sheet)[source.Vehicles.Count];
        Parallel.For(0, source.Vehicles.Count, i => results[i] = BuildOne(source.Vehicles[i], output));
        var cat = new VehicleCatalogue { PixelsPerUnit = (int)Ppu, Vehicles = results.Select(r => r.Item1).ToList() };
        Validate(cat);
        output.AddJson("data/vehicles.json", cat);
        return (cat, results.Select(r => r.Item2).ToList());
    }

    private static void Validate(VehicleCatalogue cat)
    {
        var ids = cat.Vehicles.Select(v => v.Id).ToList();
        var expected = Enumerable.Range(1, 34).Select(i => i.ToString()).ToList();
        if (!ids.OrderBy(x => int.Parse(x)).SequenceEqual(expected))
            throw new InvalidDataException("the catalogue must hold the identifiers 1 .. 34 once each");
    }

    private static double Rd(double v) => Math.Round(v, 4);

    private static (VehicleEntry, Sheet) BuildOne(VehicleSource src, Output output)
    {
        var c = src.Colors.Select(Ink.Hex).ToArray();
        var kit = new Kit(c[0], c[1], c[2]);
        var natural = Models.Build(src.Model, kit);
        var model = Scaled(natural, FitScale(natural, src.Id));
        var ordered = model.Pieces.Select((p, i) => (p, i)).OrderBy(t => t.p.Order).ThenBy(t => t.i).Select(t => t.p).ToList();

        // Outline: the whole vehicle's silhouette in one dark colour.
        using var all = Ink.Union(model.Pieces.Select(p => p.Silhouette));
        var outFrame = PieceArt.FrameFor(PieceArt.Bounds(all), Ppu);
        Check(outFrame.UnitsWide <= OutlineMaxW && outFrame.UnitsHigh <= OutlineMaxH, $"{src.Id} outline {outFrame.Width}x{outFrame.Height}");
        // Opaque, so the wallpaper never shows through the silhouette.
        var outlinePath = $"puzzle/{src.Id}/shadow";
        var outline = PieceArt.Ship(output, outlinePath, outFrame, cv => PieceArt.DrawSolid(cv, all, Ink.ShadowColor.WithAlpha(0xFF)));

        var entry = new VehicleEntry
        {
            Id = src.Id, Name = src.Name, Kind = src.Kind, Drives = src.Kind == "road", Horn = src.Horn,
            Puzzle = new PuzzleEntry { Outline = new SpriteBox { Sprite = outlinePath, Width = Rd(outFrame.UnitsWide), Height = Rd(outFrame.UnitsHigh) } },
        };

        var pieceBitmaps = new List<SKBitmap>();
        for (int i = 0; i < 5; i++)
        {
            var piece = model.Pieces[i];
            var geo = piece.Silhouette.Bounds;
            var frame = PieceArt.FrameFor(PieceArt.Bounds(piece.Silhouette), Ppu);
            Check(frame.UnitsWide <= PieceMaxW && frame.UnitsHigh <= PieceMaxH, $"{src.Id} piece {i + 1} {frame.Width}x{frame.Height}");
            var path = $"puzzle/{src.Id}/piece_{i + 1}";
            var bmp = PieceArt.Ship(output, path, frame, cv => PieceArt.Draw(cv, piece));
            pieceBitmaps.Add(bmp);
            var half = Lines.Outline / 2;
            var collider = piece.IsWheel
                ? new Collider { Type = "circle", Radius = Rd(piece.WheelRadius + half), OffsetX = Rd(piece.WheelCentre!.Value.X - frame.CentreX), OffsetY = Rd(piece.WheelCentre!.Value.Y - frame.CentreY) }
                : new Collider
                {
                    Type = "box", Width = Rd(geo.Width + 2 * half), Height = Rd(geo.Height + 2 * half),
                    OffsetX = Rd(geo.MidX - frame.CentreX), OffsetY = Rd(geo.MidY - frame.CentreY),
                };
            entry.Puzzle.Pieces.Add(new PieceEntry
            {
                Index = i + 1, Name = piece.Name, Sprite = path,
                X = Rd(frame.CentreX - outFrame.CentreX), Y = Rd(frame.CentreY - outFrame.CentreY),
                Width = Rd(frame.UnitsWide), Height = Rd(frame.UnitsHigh), Order = piece.Order, Collider = collider,
            });
        }

        var assembled = Assemble(outline, entry.Puzzle, pieceBitmaps);

        // Menu button: the vehicle on a rounded card.
        var buttonPath = $"buttons/car_{src.Id}";
        var button = PictureSizes.Add(output, buttonPath, ButtonW, ButtonH, cv => DrawButton(cv, model, ordered, all, c[0]));
        entry.Button = new SpriteBox { Sprite = buttonPath, Width = ButtonW / 100.0, Height = ButtonH / 100.0 };

        SKBitmap? driveAssembled = null;
        if (entry.Drives) (entry.Drive, driveAssembled) = BuildDrive(src, model, ordered, output);

        return (entry, new Sheet { Entry = entry, Outline = outline, Assembled = assembled, Pieces = pieceBitmaps, Button = button, DriveAssembled = driveAssembled });
    }

    private static void Check(bool ok, string what)
    {
        if (!ok) throw new InvalidDataException($"size limit broken: {what}");
    }

    /// <summary>How much a model may grow so that its outline and every piece stay in their frames.</summary>
    private static float FitScale(VehicleModel m, string id)
    {
        var pad = 2 * (Lines.Outline / 2 + Lines.Margin) + 0.02f;
        using var all = Ink.Union(m.Pieces.Select(p => p.Silhouette));
        var s = MaxGrow;
        s = Math.Min(s, (OutlineMaxW - pad) / all.Bounds.Width);
        s = Math.Min(s, (OutlineMaxH - pad) / all.Bounds.Height);
        foreach (var p in m.Pieces)
        {
            s = Math.Min(s, (PieceMaxW - pad) / p.Silhouette.Bounds.Width);
            s = Math.Min(s, (PieceMaxH - pad) / p.Silhouette.Bounds.Height);
        }
        if (s < 0.6f) throw new InvalidDataException($"vehicle {id} is far too big for the puzzle frame");
        // Round down to a tidy figure so small edits to a drawing do not ripple through every number.
        return MathF.Floor(s * 100) / 100;
    }

    public static VehicleModel Scaled(VehicleModel m, float s)
    {
        var mat = SKMatrix.CreateScale(s, s);
        var res = new VehicleModel();
        foreach (var p in m.Pieces)
        {
            var q = new PieceModel
            {
                Name = p.Name, Order = p.Order, Hub = p.Hub, WheelRadius = p.WheelRadius * s,
                WheelCentre = p.WheelCentre is { } wc ? new SKPoint(wc.X * s, wc.Y * s) : null,
            };
            foreach (var sh in p.Shapes)
                q.Shapes.Add(new Shape
                {
                    Path = Ink.Transformed(sh.Path, mat), Color = sh.Color, Line = sh.Line, Gloss = sh.Gloss,
                    Shine = sh.Shine, StrokeOnly = sh.StrokeOnly, Inside = sh.Inside,
                });
            res.Pieces.Add(q);
        }
        return res;
    }

    /// <summary>The built PNGs of the pieces drawn at their target spots over the outline: what
    /// the finished puzzle looks like in the game.</summary>
    private static SKBitmap Assemble(SKBitmap outline, PuzzleEntry puzzle, List<SKBitmap> pieces)
    {
        return Png.Render2(outline.Width, outline.Height, cv =>
        {
            cv.DrawBitmap(outline, 0, 0);
            foreach (var pe in puzzle.Pieces.OrderBy(p => p.Order).ThenBy(p => p.Index))
            {
                var bmp = pieces[pe.Index - 1];
                var cx = outline.Width / 2f + (float)pe.X * Ppu;
                var cy = outline.Height / 2f - (float)pe.Y * Ppu;
                cv.DrawBitmap(bmp, cx - bmp.Width / 2f, cy - bmp.Height / 2f);
            }
        });
    }

    public static void DrawVehicle(SKCanvas cv, List<PieceModel> ordered)
    {
        foreach (var p in ordered) PieceArt.Draw(cv, p);
    }

    private static void DrawButton(SKCanvas cv, VehicleModel model, List<PieceModel> ordered, SKPath all, SKColor main)
    {
        var card = new SKRect(8, 8, ButtonW - 8, ButtonH - 8);
        var tint = Ink.Light(main, 0.78f);
        using (var drop = Ink.Fill(Ink.Outline.WithAlpha(70))) cv.DrawRoundRect(new SKRect(card.Left, card.Top + 6, card.Right, card.Bottom + 5), 34, 34, drop);
        using (var f = Ink.Gloss(tint, card)) cv.DrawRoundRect(card, 34, 34, f);
        using (var inner = Ink.Stroke(7, SKColors.White)) cv.DrawRoundRect(SKRect.Inflate(card, -7, -7), 28, 28, inner);
        using (var s = Ink.Stroke(6)) cv.DrawRoundRect(card, 34, 34, s);
        // Soft ground shadow under the vehicle.
        var b = PieceArt.Bounds(all);
        var avail = new SKRect(card.Left + 18, card.Top + 16, card.Right - 18, card.Bottom - 22);
        var sc = Math.Min(avail.Width / b.Width, avail.Height / b.Height);
        var cx = avail.MidX; var cy = avail.MidY;
        using (var sh = Ink.Fill(Ink.Outline.WithAlpha(45)))
            cv.DrawOval(new SKRect(cx - b.Width * sc * 0.45f, cy + b.Height * sc / 2 - 6, cx + b.Width * sc * 0.45f, cy + b.Height * sc / 2 + 6), sh);
        cv.Save();
        cv.Concat(new PieceArt.Frame(ButtonW, ButtonH, b.MidX, b.MidY, sc).Matrix.PostConcat(SKMatrix.CreateTranslation(cx - ButtonW / 2f, cy - ButtonH / 2f)));
        DrawVehicle(cv, ordered);
        cv.Restore();
    }

    private static (DriveEntry, SKBitmap) BuildDrive(VehicleSource src, VehicleModel model, List<PieceModel> ordered, Output output)
    {
        var bodyPieces = ordered.Where(p => !p.IsWheel).ToList();
        var wheels = model.Pieces.Where(p => p.IsWheel).OrderBy(p => p.WheelCentre!.Value.X).ToList();
        if (wheels.Count != 2) throw new InvalidDataException($"road vehicle {src.Id} needs two wheels");
        using var body = Ink.Union(bodyPieces.Select(p => p.Silhouette));
        var geoW = body.Bounds.Width;
        // Drive bodies are 3.6 .. 4.5 units wide, keeping roughly the puzzle's proportions.
        var f = Math.Clamp(geoW * 0.62f, 3.6f, 4.5f) / geoW;
        var frame = PieceArt.FrameFor(PieceArt.Bounds(body), Ppu * f);
        var bodyPath = $"drive/{src.Id}/body";
        var bodyBmp = PieceArt.Ship(output, bodyPath, frame, cv => DrawVehicle(cv, bodyPieces));

        var rMax = wheels.Max(w => w.WheelRadius);
        var wheelModel = Kit.Wheel("wheel", 0, rMax, wheels[0].Hub, 0);
        var wFrame = PieceArt.FrameFor(PieceArt.Bounds(wheelModel.Silhouette), Ppu * f);
        var wheelPath = $"drive/{src.Id}/wheel";
        var wheelBmp = PieceArt.Ship(output, wheelPath, wFrame, cv => PieceArt.Draw(cv, wheelModel));

        var half = Lines.Outline / 2;
        var gb = body.Bounds;
        var entry = new DriveEntry
        {
            Body = new SpriteBox { Sprite = bodyPath, Width = Rd(frame.Width / Ppu), Height = Rd(frame.Height / Ppu) },
            BodyBox = new Collider
            {
                Type = "box", Width = Rd((gb.Width + 2 * half) * f), Height = Rd((gb.Height + 2 * half) * f),
                OffsetX = Rd((gb.MidX - frame.CentreX) * f), OffsetY = Rd((gb.MidY - frame.CentreY) * f),
            },
            BodyPolygon = Hull.Simplified(Hull.Convex(Hull.Sample(body, 0.05f)), 8)
                .Select(p => new[] { Rd((p.X - frame.CentreX) * f), Rd((p.Y - frame.CentreY) * f) }).ToList(),
            Wheel = new SpriteBox { Sprite = wheelPath, Width = Rd(wFrame.Width / Ppu), Height = Rd(wFrame.Height / Ppu) },
            WheelSpriteRadius = Rd((rMax + half) * f),
            Wheels = wheels.Select(w => new WheelEntry
            {
                Name = w.Name,
                X = Rd((w.WheelCentre!.Value.X - frame.CentreX) * f), Y = Rd((w.WheelCentre!.Value.Y - frame.CentreY) * f),
                Radius = Rd((w.WheelRadius + half) * f), Scale = Rd((w.WheelRadius + half) / (rMax + half)),
            }).ToList(),
        };

        // How the drive scene will show it: the body with the wheel sprite at each wheel centre.
        using var all = Ink.Union(model.Pieces.Select(p => p.Silhouette));
        var aFrame = PieceArt.FrameFor(PieceArt.Bounds(all), Ppu * f);
        var assembled = Png.Render2(aFrame.Width, aFrame.Height, cv =>
        {
            var bx = aFrame.Width / 2f + (frame.CentreX - aFrame.CentreX) * f * Ppu;
            var by = aFrame.Height / 2f - (frame.CentreY - aFrame.CentreY) * f * Ppu;
            cv.DrawBitmap(bodyBmp, bx - bodyBmp.Width / 2f, by - bodyBmp.Height / 2f);
            foreach (var w in entry.Wheels)
            {
                var wx = bx + (float)w.X * Ppu; var wy = by - (float)w.Y * Ppu;
                var ws = (float)w.Scale;
                cv.DrawBitmap(wheelBmp, new SKRect(wx - wheelBmp.Width * ws / 2, wy - wheelBmp.Height * ws / 2, wx + wheelBmp.Width * ws / 2, wy + wheelBmp.Height * ws / 2));
            }
        });
        return (entry, assembled);
    }
}
