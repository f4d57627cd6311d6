namespace Zorbel.Engine;

/// <summary>A colour that renderers share until code changes it; then a renderer gets its own.</summary>
public sealed class Material
{
    public Color color = Color.white;
    public static readonly Material Default = new();
    public Material Copy() => new() { color = color };
}
