using SkiaSharp;
using Zorbel.ContentBuilder.Core;

namespace Zorbel.ContentBuilder.Vehicles;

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
