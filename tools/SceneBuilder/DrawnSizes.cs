using System.Globalization;
using System.Text;

namespace Zorbel.SceneBuilder;

/// <summary>
/// The largest size each picture is ever drawn at, as window pixels per world unit of the picture
/// in a 1920 × 1080 window, over every scene and every animation: the content builder makes each
/// picture with no more pixels than that (tools/ContentBuilder/drawn-sizes.txt).
/// <para>
/// A picture is drawn wherever a scene names it (a sprite, an animation frame, a particle, a
/// script's picture field) at the scale of its object, its parents and its camera; and where a
/// script puts it (the drive's backdrops, the word letters and pictures, the grown-ups' card),
/// listed below. Scripts that grow an object (a press's squash, a pop that overshoots, a pulse)
/// grow what it draws by as much. Pictures nothing draws are not listed (they keep their pixels).
/// </para>
/// </summary>
public static class DrawnSizes
{
    public const string FileName = "drawn-sizes.txt";

    /// <summary>Window height the pictures are made for; the view is 16:9, so this is its height.</summary>
    public const float WindowHeight = 1080f;

    /// <summary>How far Ease.OutBack rises over its target, as a share of the way (overshoot 1.70158).</summary>
    public const float BackOvershoot = 0.0999f;

    /// <summary>Window pixels per world unit in a view 11.25 units high (the layout of every screen).</summary>
    const float StandardView = WindowHeight / 11.25f;

    /// <summary>Pictures a script puts on an object of a scene, drawn at that object's scale.</summary>
    static readonly (string scene, string objectName, string[] pictures)[] SetByScripts =
    [
        // The drive's backdrop and decorations, chosen at random (TestCarScript).
        ("TestCar", "Background", ["background-coloring", "background-sidescroller", "drive_background"]),
        ("TestCar", "Bush_1", ["Bush_1", "Bush_2"]),
        ("TestCar", "Bush_2", ["Bush_1", "Bush_2"]),
        ("TestCar", "Grass_2", ["Grass_1"]),
        ("TestCar", "Skeleton_2", ["Skeleton_1"]),
        ("TestCar", "Skeleton_3", ["Skeleton_1"]),
        // The sound panel's unlit marks (SoundPanelScript).
        ("scene_about", "*_level_*", ["gate/level_off"]),
    ];

    /// <summary>The grown-ups' card (ParentalGate), laid out for a view 11.25 units high under any
    /// camera: each picture with its scale on the card.</summary>
    static readonly (string picture, float scale)[] GateParts =
    [
        ("gate/shade", 40f / 0.08f),
        ("gate/card", 1f),
        ("gate/slot", 0.55f),
        ("gate/close", 0.8f),
        .. Enumerable.Range(0, 10).Select(d => ("gate/key_" + d, 1.5f / 1.7f)),
    ];

    /// <summary>Window pixels per picture unit for every picture drawn, in name order.</summary>
    public static SortedDictionary<string, float> Measure(IEnumerable<SceneFile> scenes, BuildContext ctx)
    {
        var drawn = new SortedDictionary<string, float>(StringComparer.Ordinal);
        void Note(string picture, float pixelsPerUnit)
        {
            if (!ctx.HasPicture(picture) || !(pixelsPerUnit > 0)) return;
            if (!drawn.TryGetValue(picture, out var had) || pixelsPerUnit > had) drawn[picture] = pixelsPerUnit;
        }

        foreach (var scene in scenes)
        {
            float view = WindowHeight / (2f * CameraSize(scene));
            foreach (var o in scene.Objects) Walk(scene, o, view, Note, ctx);
        }
        foreach (var (picture, scale) in GateParts) Note(picture, scale * StandardView);
        // A picture shown in another's place (a vehicle's look-alike pieces) is made like it.
        foreach (var (own, shown) in ctx.DrawnLike)
            if (drawn.TryGetValue(shown, out var d)) Note(own, d);
        return drawn;
    }

    static void Walk(SceneFile scene, SceneObject o, float parent, Action<string, float> note, BuildContext ctx)
    {
        float local = MathF.Max(MathF.Abs(o.Scale.x), MathF.Abs(o.Scale.y));
        float here = parent * local * Growth(scene, o);
        foreach (var c in o.Components)
        {
            float size = 1f;
            if (c.Type == "ParticleSystem") size = MathF.Max(Number(c, "startSize", 1f), Number(c, "endSize", 1f));
            if (c.Type == "WordPictureScript") WordPictures(c, parent, note, ctx);
            foreach (var (_, value) in c.Fields)
                foreach (var picture in Strings(value))
                    note(picture, here * size);
        }
        foreach (var (sceneName, pattern, pictures) in SetByScripts)
            if (sceneName == scene.Name && Matches(pattern, o.Name))
                foreach (var picture in pictures) note(picture, here);
        // The word's letters go on the tiles (WordsScript), and stay at that size when placed.
        if (scene.Name == "Words" && o.Name.StartsWith("letter_temp_", StringComparison.Ordinal))
            foreach (var picture in ctx.PicturesUnder("letters/letter_")) note(picture, here);
        foreach (var child in o.Children) Walk(scene, child, here, note, ctx);
    }

    /// <summary>How much larger than its scene scale a script makes an object at most.</summary>
    static float Growth(SceneFile scene, SceneObject o)
    {
        float g = 1f;
        foreach (var c in o.Components)
            switch (c.Type)
            {
                // Squashed wider by `squash`, then back with an overshoot that stays below that;
                // never seen on a button that changes the scene at the press.
                case "PressFeedback" when !ChangesSceneAtPress(o): g = MathF.Max(g, 1f + Number(c, "squash", 0.16f)); break;
                case "NextWordButtonScript": g = MathF.Max(g, 1.12f); break;
            }
        float local = MathF.Max(MathF.Abs(o.Scale.x), MathF.Abs(o.Scale.y));
        // Scripts that set an object's own scale: the puzzle's star pops to 1 (OutBack), the
        // banner arrows grow to 20, the falling tyres of the puzzle's party are copies at up to 1.
        float set = (scene.Name, o.Name) switch
        {
            ("Puzzle", "party_star") => 1f + BackOvershoot,
            ("Main", _) when o.Components.Any(c => c.Type == "NavButtonScript") => 20f,
            ("Puzzle", "tire") => 1f,
            _ => 0f,
        };
        if (set > 0 && local > 0) g = MathF.Max(g, set / local);
        else if (set > 0) g = set;
        return g;
    }

    /// <summary>A button whose press loads another scene at the end of that frame, before its
    /// squash has begun: a vehicle card, a home button, a scene button, and the steering wheel and
    /// the about button (ButtonScript, by their names).</summary>
    static bool ChangesSceneAtPress(SceneObject o) =>
        o.Components.Any(c => c.Type is "MainButtonScript" or "HomeButtonScript"
            || (c.Type == "SceneLoadButton" && c.Fields.Any(f => f.name == "sceneName" && f.value is string { Length: > 0 }))
            || (c.Type == "ButtonScript" && (o.Name.StartsWith("volante", StringComparison.Ordinal) || o.Name == "setting")));

    /// <summary>A word's picture pops up (OutBack) to `size` units along its longer side.</summary>
    static void WordPictures(ComponentSpec c, float parent, Action<string, float> note, BuildContext ctx)
    {
        float size = Number(c, "size", 2.8f);
        foreach (var picture in ctx.PicturesUnder("words/pic_"))
        {
            var (w, h) = ctx.SpriteSize(picture);
            if (w > 0 && h > 0) note(picture, parent * size / MathF.Max(w, h) * (1f + BackOvershoot));
        }
    }

    static float CameraSize(SceneFile scene)
    {
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
                if (c.Type == "Camera") return Number(c, "orthographicSize", 5.625f);
        return 5.625f;
    }

    static float Number(ComponentSpec c, string field, float fallback)
    {
        foreach (var (name, value) in c.Fields)
            if (name == field)
                return value switch { float f => f, double d => (float)d, int i => i, _ => fallback };
        return fallback;
    }

    /// <summary>Every string in a field's value, lists and tables included.</summary>
    static IEnumerable<string> Strings(object? value)
    {
        switch (value)
        {
            case string s: yield return s; break;
            case System.Collections.IDictionary dict:
                foreach (System.Collections.DictionaryEntry e in dict)
                    foreach (var s in Strings(e.Value)) yield return s;
                break;
            case System.Collections.IEnumerable list:
                foreach (var item in list)
                    foreach (var s in Strings(item)) yield return s;
                break;
        }
    }

    static bool Matches(string pattern, string name)
    {
        var parts = pattern.Split('*');
        if (parts.Length == 1) return pattern == name;
        int at = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            int found = name.IndexOf(parts[i], at, StringComparison.Ordinal);
            if (found < 0 || (i == 0 && found != 0)) return false;
            at = found + parts[i].Length;
        }
        return parts[^1].Length == 0 || name.EndsWith(parts[^1], StringComparison.Ordinal);
    }

    /// <summary>The table as the content builder reads it: one picture a line, its window pixels per
    /// unit rounded up to a hundredth, so a picture is never made smaller than it is drawn.</summary>
    public static string Format(SortedDictionary<string, float> drawn)
    {
        var sb = new StringBuilder();
        sb.Append("# The largest size each picture is drawn at in a 1920x1080 window, in window pixels per world unit.\n");
        sb.Append("# Written by tools/SceneBuilder from the scenes and the scripts that set pictures; read by tools/ContentBuilder.\n");
        foreach (var (picture, ppu) in drawn)
            sb.Append(picture).Append(' ').Append((MathF.Ceiling(ppu * 100f - 0.001f) / 100f).ToString("0.00", CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }
}
