namespace Zorbel.SceneBuilder.Feel;

/// <summary>Finding and changing objects of a generated scene.</summary>
public static class SceneEdits
{
    /// <summary>Every object of the scene with the chain of its parents (root first).</summary>
    public static IEnumerable<(SceneObject obj, List<SceneObject> parents)> All(this SceneFile scene)
    {
        var stack = new List<SceneObject>();
        IEnumerable<(SceneObject, List<SceneObject>)> Walk(SceneObject o)
        {
            yield return (o, new List<SceneObject>(stack));
            stack.Add(o);
            foreach (var c in o.Children)
                foreach (var x in Walk(c)) yield return x;
            stack.RemoveAt(stack.Count - 1);
        }
        foreach (var o in scene.Objects)
            foreach (var x in Walk(o)) yield return x;
    }

    public static SceneObject? Find(this SceneFile scene, string name) =>
        scene.All().Select(x => x.obj).FirstOrDefault(o => o.Name == name);

    public static bool Has(this SceneObject o, string type) => o.Components.Any(c => c.Type == type);

    public static ComponentSpec? Component(this SceneObject o, string type) => o.Components.FirstOrDefault(c => c.Type == type);

    /// <summary>Sets a field, replacing its value where the generator gave one.</summary>
    public static ComponentSpec Put(this ComponentSpec c, string name, object? value)
    {
        int i = c.Fields.FindIndex(f => f.name == name);
        if (i >= 0) c.Fields[i] = (name, value); else c.Fields.Add((name, value));
        return c;
    }

    public static object? Get(this ComponentSpec c, string name) => c.Fields.FirstOrDefault(f => f.name == name).value;
}
