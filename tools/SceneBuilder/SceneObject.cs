namespace Zorbel.SceneBuilder;

/// <summary>An object of a generated scene. Positions, rotations and scales are local to the parent.</summary>
public sealed class SceneObject
{
    public string Name { get; set; }
    public bool Active { get; set; } = true;
    public (float x, float y, float z) Position { get; set; }
    public float Rotation { get; set; }
    public (float x, float y, float z) Scale { get; set; } = (1, 1, 1);
    public List<ComponentSpec> Components { get; } = new();
    public List<SceneObject> Children { get; } = new();

    public SceneObject(string name) { Name = name; }

    public SceneObject At(float x, float y, float z = 0) { Position = (x, y, z); return this; }
    public SceneObject Scaled(float s) { Scale = (s, s, s); return this; }
    public SceneObject Scaled(float x, float y, float z = 1) { Scale = (x, y, z); return this; }
    public SceneObject Rotated(float degrees) { Rotation = degrees; return this; }
    public SceneObject Inactive() { Active = false; return this; }

    /// <summary>Adds a component with fields given as (name, value) pairs.</summary>
    public SceneObject With(string type, params (string name, object? value)[] fields)
    {
        var c = new ComponentSpec(type);
        foreach (var f in fields) c.Set(f.name, f.value);
        Components.Add(c);
        return this;
    }

    public SceneObject Child(SceneObject child) { Children.Add(child); return this; }
}
