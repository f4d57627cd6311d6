using System.Text.Json;

namespace Zorbel.ContentBuilder.Catalogue;

// The built vehicle catalogue, as written to content/data/vehicles.json. Scene generators get it
// from the build context (or load the JSON with VehicleCatalogue.Load). All lengths are world
// units (100 pixels each); positions are x to the right, y up.

public sealed class VehicleCatalogue
{
    public int PixelsPerUnit { get; set; } = 100;
    public List<VehicleEntry> Vehicles { get; set; } = new();

    public VehicleEntry this[string id] => Vehicles.First(v => v.Id == id);

    public static VehicleCatalogue Load(string path) =>
        JsonSerializer.Deserialize<VehicleCatalogue>(File.ReadAllText(path), Core.Output.Json)
        ?? throw new InvalidDataException(path);
}

public sealed class VehicleEntry
{
    /// <summary>Car identifier, "1" .. "34".</summary>
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>"road", "air", "water" or "space".</summary>
    public string Kind { get; set; } = "road";
    /// <summary>True for the vehicles that have a test drive.</summary>
    public bool Drives { get; set; }
    /// <summary>Resource path of the horn sound.</summary>
    public string Horn { get; set; } = "";
    public PuzzleEntry Puzzle { get; set; } = new();
    public SpriteBox Button { get; set; } = new();
    public DriveEntry? Drive { get; set; }
}

public sealed class SpriteBox
{
    /// <summary>Resource path, without extension.</summary>
    public string Sprite { get; set; } = "";
    public double Width { get; set; }
    public double Height { get; set; }
}

public sealed class PuzzleEntry
{
    /// <summary>The dark silhouette "puzzle/ID/shadow"; the pieces' targets are relative to its centre.</summary>
    public SpriteBox Outline { get; set; } = new();
    public List<PieceEntry> Pieces { get; set; } = new();
}

public sealed class PieceEntry
{
    /// <summary>1 .. 5, as in "piece_N" and the scene object "characterID_N".</summary>
    public int Index { get; set; }
    public string Name { get; set; } = "";
    public string Sprite { get; set; } = "";
    /// <summary>Target spot: the piece's centre relative to the outline's centre.</summary>
    public double X { get; set; }
    public double Y { get; set; }
    public double Width { get; set; }
    public double Height { get; set; }
    /// <summary>Draw order within the vehicle, lower first (wheels highest).</summary>
    public int Order { get; set; }
    public Collider Collider { get; set; } = new();
}

public sealed class Collider
{
    /// <summary>"box" or "circle".</summary>
    public string Type { get; set; } = "box";
    public double Width { get; set; }
    public double Height { get; set; }
    public double Radius { get; set; }
    public double OffsetX { get; set; }
    public double OffsetY { get; set; }
}

public sealed class DriveEntry
{
    /// <summary>"drive/ID/body": the vehicle without its wheels.</summary>
    public SpriteBox Body { get; set; } = new();
    public Collider BodyBox { get; set; } = new();
    /// <summary>Convex outline of the body, at most 8 points, counter-clockwise, relative to the body's centre.</summary>
    public List<double[]> BodyPolygon { get; set; } = new();
    /// <summary>"drive/ID/wheel", a wheel of radius WheelSpriteRadius drawn centred.</summary>
    public SpriteBox Wheel { get; set; } = new();
    public double WheelSpriteRadius { get; set; }
    /// <summary>Back wheel then front wheel: centres relative to the body's centre.</summary>
    public List<WheelEntry> Wheels { get; set; } = new();
}

public sealed class WheelEntry
{
    public string Name { get; set; } = "";
    public double X { get; set; }
    public double Y { get; set; }
    public double Radius { get; set; }
    /// <summary>Scale to draw the wheel sprite at so it has this wheel's radius.</summary>
    public double Scale { get; set; }
}

/// <summary>One vehicle of the readable source catalogue tools/ContentBuilder/vehicles.json.</summary>
public sealed class VehicleSource
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>Which drawing of Vehicles/Models.cs to use.</summary>
    public string Model { get; set; } = "";
    public string Kind { get; set; } = "road";
    public string Horn { get; set; } = "car_horn2";
    /// <summary>Main colour, second colour, trim colour (hubs and details).</summary>
    public string[] Colors { get; set; } = Array.Empty<string>();
}

public sealed class VehicleSourceFile
{
    public List<VehicleSource> Vehicles { get; set; } = new();

    public static VehicleSourceFile Load(string path) =>
        JsonSerializer.Deserialize<VehicleSourceFile>(File.ReadAllText(path), Core.Output.Json)
        ?? throw new InvalidDataException(path);
}
