namespace Zorbel.ContentBuilder.Catalogue;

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
