namespace Zorbel.ContentBuilder.Catalogue;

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
