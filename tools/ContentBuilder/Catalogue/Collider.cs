namespace Zorbel.ContentBuilder.Catalogue;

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
