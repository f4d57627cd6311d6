namespace Zorbel.SceneBuilder;

/// <summary>"scene_about": a calm page for parents, with a home button.</summary>
public sealed class AboutScene : ISceneGenerator
{
    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("scene_about") { ClearColor = "#f4efe6" };
        scene.Add(new SceneObject("Main Camera").At(0, 0, -10).With("Camera", ("orthographicSize", 5.625f)));

        var (bw, bh) = context.SpriteSize("about/background");
        float cover = bw > 0 ? MathF.Max(20f / bw, 11.25f / bh) : 1f;
        scene.Add(new SceneObject("background").At(0, 0, 5).Scaled(cover, cover)
            .With("SpriteRenderer", ("sprite", "about/background"), ("sortingOrder", -10)));

        scene.Add(Text("title", "Zorbel", 0, 3.25f, 1.0f, "#2b4c7e"));
        scene.Add(Text("version", "Car puzzles, a test drive and first words for little ones  ·  version 1.0", 0, 2.3f, 0.36f, "#3a3a3a"));
        scene.Add(Text("about", string.Join("\n", new[]
        {
            "Zorbel is made for children of two to four, with a grown-up nearby. No purchases, no accounts.",
            "The banner at the top of the menu and the more-games screen behind the button beside it are",
            "our adverts for our other games: both ask a grown-up first. The play itself has no adverts.",
            "It collects nothing: no names, no photos, no tracking; nothing is saved or sent.",
            "The other buttons along the top open the app store, a mail to us or our shop in your browser.",
        }), 0, 1.55f, 0.3f, "#3a3a3a"));
        // Credits large and dark enough to read: capitals about 15 px high at 1280 x 720.
        scene.Add(Text("credits", string.Join("\n", new[]
        {
            "Made by Vorlane. Every picture, sound, tune and voice was made for this game.",
            "Voice: flite (Carnegie Mellon University). Lettering: Quicksand (SIL OFL 1.1).",
            "Built with MonoGame (Microsoft Public License), Aether.Physics2D (MIT),",
            "NVorbis (MIT) and FontStashSharp (MIT).",
        }), 0, -0.5f, 0.42f, "#2b2b38"));

        // A rate button for parents: the app's page in the store that matches the device.
        var (rw, rh) = context.SpriteSize("ui/rating");
        scene.Add(new SceneObject("rate").At(0, -3.15f, -1).Scaled(0.6f)
            .With("SpriteRenderer", ("sprite", "ui/rating"), ("sortingOrder", 20))
            .With("CircleCollider2D", ("radius", MathF.Max(rw, rh) / 2f))
            .With("RateScript"));
        scene.Add(Text("rate_label", "Rate Zorbel", 0, -3.72f, 0.28f, "#2b2b38"));

        scene.Add(GrownUps.SoundPanel(context));

        var (hw, hh) = context.SpriteSize("ui/home");
        scene.Add(new SceneObject("home").At(-8.6f, 4.4f, -1)
            .With("SpriteRenderer", ("sprite", "ui/home"), ("sortingOrder", 20))
            .With("BoxCollider2D", ("size", (hw > 0 ? hw : 1.2f, hh > 0 ? hh : 1.2f)))
            .With("HomeButtonScript"));
        yield return scene;
    }

    static SceneObject Text(string name, string text, float x, float y, float size, string color) =>
        new SceneObject(name).At(x, y, 0)
            .With("TextRenderer", ("text", text), ("size", size), ("color", color), ("alignment", "Center"), ("sortingOrder", 10));
}
