namespace Zorbel.SceneBuilder;

/// <summary>
/// The grown-ups' controls: the row of ways out along the top of the menu, and the sound panel of
/// the about page. At 1280x720 a world unit is 64 px: every button's badge and collider is at
/// least 56 px (0.875 units) across and keeps 16 px (0.25 units) clear of the next one. The row
/// holds the twelve buttons of the menu and, left of them, the more-games button; the banner
/// takes the top left corner.
/// </summary>
public static class GrownUps
{
    /// <summary>Round badges are drawn 138 px across in a 150 px picture: the picture's world size,
    /// and the badge itself (0.88 units, 56.5 px), which is also the collider.</summary>
    public const float BadgeSize = 0.96f, Badge = BadgeSize * 138f / 150f;
    public const float Gap = 0.255f, Pitch = Badge + Gap;
    /// <summary>World y of the row's centre: its top 0.15 units under the top of the view.</summary>
    public const float RowY = 5.625f - 0.15f - BadgeSize / 2f;
    /// <summary>The row's last badge ends 4 px short of the right edge of the view.</summary>
    public const float RowRight = 9.93f;

    /// <summary>World x of the badge in the given place of the row, counted from its right end (0).</summary>
    public static float SlotX(int fromRight) => RowRight - Badge / 2f - Pitch * fromRight;

    /// <summary>
    /// Adds the buttons in one row along the top right, clear of the strip and of the page buttons,
    /// the last one in place 0; the places left of them are free for buttons added elsewhere (the
    /// more-games button).
    /// </summary>
    public static List<SceneObject> Row(BuildContext ctx, SceneFile scene, IReadOnlyList<(string name, string sprite)> buttons)
    {
        var made = new List<SceneObject>();
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, sprite) = buttons[i];
            float s = SpriteFit.Within(ctx, sprite, BadgeSize, BadgeSize);
            var (w, h) = SpriteFit.Size(ctx, sprite, 1f);
            made.Add(scene.Add(new SceneObject(name).At(SlotX(buttons.Count - 1 - i), RowY, -1).Scaled(s)
                .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", 20))
                .With("BoxCollider2D", ("size", (w * 138f / 150f, h * 138f / 150f)))
                .With("ButtonScript")));
        }
        return made;
    }

    /// <summary>
    /// Music and sound-effect volumes, each with a step down, five level marks and a step up, in one
    /// row below the about page's card. The panel asks the grown-ups' check once per visit.
    /// </summary>
    public static SceneObject SoundPanel(BuildContext ctx)
    {
        const float keySize = 0.95f, mark = 0.24f, markPitch = 0.32f;
        var panel = new SceneObject("sound_panel").At(0, -4.88f, -1).With("SoundPanelScript");
        foreach (var (group, key, gx) in new[] { ("music", "sound.music", -3.9f), ("effects", "sound.effects", 4.3f) })
        {
            panel.Child(Text(group + "_label", ctx.Text(key), gx - 2.6f, 0.12f, 0.4f, "#2b4c7e").With("LocalTextScript", ("key", key)));
            panel.Child(Step(ctx, group + "_down", "gate/step_down", gx - 1.2f, 0, keySize, group, -1));
            for (int i = 1; i <= 5; i++)
                panel.Child(new SceneObject(group + "_level_" + i).At(gx - 0.45f + (i - 1) * markPitch, 0, 0)
                    .Scaled(mark / 0.4f)
                    .With("SpriteRenderer", ("sprite", "gate/level_on"), ("sortingOrder", 21)));
            panel.Child(Step(ctx, group + "_up", "gate/step_up", gx + 1.6f, 0, keySize, group, +1));
        }
        return panel;
    }

    static SceneObject Step(BuildContext ctx, string name, string sprite, float x, float y, float size, string group, int step)
    {
        float s = SpriteFit.Within(ctx, sprite, size, size);
        var (w, h) = SpriteFit.Size(ctx, sprite, 1f);
        return new SceneObject(name).At(x, y, 0).Scaled(s)
            .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", 21))
            .With("BoxCollider2D", ("size", (w, h)))
            .With("VolumeButtonScript", ("group", group), ("step", step));
    }

    static SceneObject Text(string name, string text, float x, float y, float size, string color) =>
        new SceneObject(name).At(x, y, 0)
            .With("TextRenderer", ("text", text), ("size", size), ("color", color), ("alignment", "Center"), ("sortingOrder", 21));
}
