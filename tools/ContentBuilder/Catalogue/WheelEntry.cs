namespace Zorbel.ContentBuilder.Catalogue;

public sealed class WheelEntry
{
    public string Name { get; set; } = "";
    public double X { get; set; }
    public double Y { get; set; }
    public double Radius { get; set; }
    /// <summary>Scale to draw the wheel sprite at so it has this wheel's radius.</summary>
    public double Scale { get; set; }
}
