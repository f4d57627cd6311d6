namespace Zorbel.ContentBuilder.Catalogue;

public sealed class PuzzleEntry
{
    /// <summary>The dark silhouette "puzzle/ID/shadow"; the pieces' targets are relative to its centre.</summary>
    public SpriteBox Outline { get; set; } = new();
    public List<PieceEntry> Pieces { get; set; } = new();
}
