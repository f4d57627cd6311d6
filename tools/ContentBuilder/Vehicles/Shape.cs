using SkiaSharp;

namespace Zorbel.ContentBuilder.Vehicles;

/// <summary>One filled shape of a vehicle, in vehicle units: x to the front (right), y up,
/// the ground at y = 0.</summary>
public sealed class Shape
{
    public required SKPath Path { get; init; }
    public SKColor Color { get; init; }
    /// <summary>Thin inner line width as a multiple of the standard detail line; 0 for none.</summary>
    public float Line { get; init; } = 1;
    public bool Gloss { get; init; } = true;
    /// <summary>A soft white highlight band along the top edge.</summary>
    public bool Shine { get; init; }
    /// <summary>Only a line (seams, spokes): drawn as a stroke, not part of the silhouette.</summary>
    public bool StrokeOnly { get; init; }
    /// <summary>Decoration that lies inside the piece and takes no part in its silhouette.</summary>
    public bool Inside { get; init; }
}
