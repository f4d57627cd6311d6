namespace Zorbel.SceneBuilder;

/// <summary>One component in a generated scene: a registered type name and its field values.</summary>
public sealed class ComponentSpec
{
    public string Type { get; }
    public List<(string name, object? value)> Fields { get; } = new();
    public ComponentSpec(string type) { Type = type; }
    public ComponentSpec Set(string name, object? value) { Fields.Add((name, value)); return this; }
}
