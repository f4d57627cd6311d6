namespace Zorbel.SceneBuilder.Feel;

/// <summary>
/// The home button of every scene at the same place and size on screen: a disc 12 % of the view's
/// height across (86 px at 1280 x 720), its edge 3 % of the height from the top and the left of
/// the view, whatever the scene's camera size, position and the button's parents. It answers a
/// press like every other button.
/// </summary>
public static class HomeCorner
{
    public const float Diameter = 0.12f, Margin = 0.03f;

    public static void Apply(SceneFile scene, BuildContext ctx)
    {
        var found = scene.All().FirstOrDefault(x => x.obj.Name == "home" && x.obj.Has("HomeButtonScript"));
        if (found.obj == null) return;
        var cam = scene.Objects.First(o => o.Name == "Main Camera");
        float size = Convert.ToSingle(cam.Component("Camera")!.Get("orthographicSize"), System.Globalization.CultureInfo.InvariantCulture);
        float height = 2 * size, halfWidth = size * 16f / 9f;
        float d = Diameter * height, m = Margin * height;
        float wx = cam.Position.x - halfWidth + m + d / 2, wy = cam.Position.y + size - m - d / 2;

        // Where the parents put the button's local space (none of them turns).
        float px = 0, py = 0, scale = 1;
        foreach (var p in found.parents)
        {
            px += p.Position.x * scale; py += p.Position.y * scale;
            scale *= p.Scale.x;
        }
        var (w, h) = ctx.SpriteSize("ui/home");
        float picture = MathF.Max(w, h) > 0 ? MathF.Max(w, h) : 1.5f;
        float s = MathF.Round(d / picture / scale, 4);
        var home = found.obj;
        home.Position = (MathF.Round((wx - px) / scale, 3), MathF.Round((wy - py) / scale, 3), home.Position.z);
        home.Scale = (s, s, home.Scale.z == 1 ? 1 : s);
        Buttons.Feedback(home);
    }
}
