namespace Zorbel.SceneBuilder.Feel;

/// <summary>The buttons that answer a press with a sound and a squash (PressFeedback).</summary>
public static class Buttons
{
    public const string Tap = "sfx/tap";

    public static void Feedback(SceneObject o, string? sound = Tap)
    {
        if (o.Has("PressFeedback")) return;
        o.With("PressFeedback", ("sound", sound));
    }

    /// <summary>Vehicle cards, the page buttons, the word game, the steering wheel, the grown-ups'
    /// row and whatever else carries a menu-button component; the mascot waves and giggles.</summary>
    public static void Menu(SceneFile scene)
    {
        foreach (var (o, _) in scene.All())
        {
            bool button = o.Has("MainButtonScript") || o.Has("PanelScript") || o.Has("SceneLoadButton") || o.Has("RateScript")
                || (o.Has("ButtonScript") && !o.Name.StartsWith("tire", StringComparison.Ordinal));
            if (button) Feedback(o);
        }
        var boy = scene.Find("Boy");
        if (boy != null)
        {
            Feedback(boy, sound: null);
            boy.With("MascotTapScript", ("soundGiggle", "sfx/giggle"));
        }
    }

    public static void Puzzle(SceneFile scene)
    {
        var wheel = scene.Find("volante");
        if (wheel != null) Feedback(wheel);
    }

    public static void Words(SceneFile scene)
    {
        var next = scene.Find("next_word");
        if (next != null) Feedback(next);
    }

    public static void About(SceneFile scene)
    {
        foreach (var (o, _) in scene.All())
            if (o.Has("RateScript") || o.Has("ButtonScript")) Feedback(o);
    }
}
