namespace Zorbel.ContentBuilder.Catalogue;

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
