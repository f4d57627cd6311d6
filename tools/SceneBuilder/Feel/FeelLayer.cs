namespace Zorbel.SceneBuilder.Feel;

/// <summary>
/// The finishing touches every scene shares, laid over what the scene generators made, so that
/// each generator keeps to its own layout:
/// - every button a child or a parent presses answers at once (PressFeedback: a soft sound and a
///   squash that springs back), and the menu's mascot giggles and waves when tapped;
/// - the home button stands in the same corner at the same size on screen in every scene;
/// - the rewards: the sparkle of a snapped piece, the party at the end of a puzzle and at the
///   finish line, and the revving layer of the drive's engine.
/// </summary>
public static class FeelLayer
{
    public static void Apply(SceneFile scene, BuildContext ctx)
    {
        HomeCorner.Apply(scene, ctx);
        switch (scene.Name)
        {
            case "Main": Buttons.Menu(scene); break;
            case "Puzzle": Buttons.Puzzle(scene); Rewards.Puzzle(scene); break;
            case "TestCar": Rewards.Drive(scene); break;
            case "Words": Buttons.Words(scene); break;
            case "scene_about": Buttons.About(scene); break;
        }
    }
}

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
