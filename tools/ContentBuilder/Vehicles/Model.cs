using SkiaSharp;
using Zorbel.ContentBuilder.Core;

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

public sealed class PieceModel
{
    public required string Name { get; init; }
    public List<Shape> Shapes { get; } = new();
    /// <summary>Set for wheels: centre and radius in vehicle units.</summary>
    public SKPoint? WheelCentre { get; init; }
    public float WheelRadius { get; init; }
    public SKColor Hub { get; init; }
    public bool IsWheel => WheelCentre != null;
    /// <summary>Draw order within the vehicle: lower first. Pieces whose edge tucks behind a
    /// neighbour get a lower number; wheels are on top.</summary>
    public int Order { get; set; } = 1;

    public PieceModel Z(int order) { Order = order; return this; }

    private SKPath? silhouette;

    /// <summary>The outer edge of the piece's fill (before the outline stroke).</summary>
    public SKPath Silhouette => silhouette ??= Ink.Union(Shapes.Where(s => !s.StrokeOnly && !s.Inside).Select(s => s.Path));
}

public sealed class VehicleModel
{
    public List<PieceModel> Pieces { get; } = new();
}

/// <summary>Line widths of the vehicle art, in vehicle units.</summary>
public static class Lines
{
    public const float Outline = 0.085f;
    public const float Detail = 0.04f;
    /// <summary>Transparent margin kept around every trimmed sprite.</summary>
    public const float Margin = 0.03f;
}
