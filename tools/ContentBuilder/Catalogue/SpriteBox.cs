namespace Zorbel.ContentBuilder.Catalogue;

public sealed class SpriteBox
{
    /// <summary>Resource path, without extension.</summary>
    public string Sprite { get; set; } = "";
    public double Width { get; set; }
    public double Height { get; set; }
}
