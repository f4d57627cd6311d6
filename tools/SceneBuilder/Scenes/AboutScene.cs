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

        // Every text is the run's language's (LocalTextScript); the scene holds the English one.
        scene.Add(Text(context, "title", "about.title", 0, 3.25f, 1.0f, "#2b4c7e"));
        scene.Add(Text(context, "version", "about.tagline", 0, 2.3f, 0.36f, "#3a3a3a"));
        scene.Add(Text(context, "about", "about.body", 0, 1.55f, 0.3f, "#3a3a3a"));
        // Credits large and dark enough to read: capitals about 15 px high at 1280 x 720.
        scene.Add(Text(context, "credits", "about.credits", 0, -0.5f, 0.42f, "#2b2b38"));

        // The languages by their own names, to play this run in, in two rows after the label; the
        // one being played in its colour.
        var languages = context.Languages();
        scene.Add(Text(context, "language_label", "about.language", LanguageX, LanguageRowY, 0.32f, "#2b4c7e"));
        for (int i = 0; i < languages.Count; i++)
        {
            var (code, name, font) = languages[i];
            int cell = i + 1;
            float x = LanguageX + cell % LanguageColumns * LanguagePitch, y = LanguageRowY - cell / LanguageColumns * LanguageRowPitch;
            scene.Add(new SceneObject("language_" + code).At(x, y, 0)
                .With("TextRenderer", ("text", name), ("font", font), ("size", 0.32f), ("color", "#2b2b38"), ("alignment", "Center"), ("sortingOrder", 10))
                .With("BoxCollider2D", ("size", (LanguagePitch - 0.1f, LanguageRowPitch - 0.06f)))
                .With("LanguageButtonScript", ("code", code)));
        }

        // A rate button for parents: the app's page in the store that matches the device.
        var (rw, rh) = context.SpriteSize("ui/rating");
        scene.Add(new SceneObject("rate").At(RateX, -3.15f, -1).Scaled(0.6f)
            .With("SpriteRenderer", ("sprite", "ui/rating"), ("sortingOrder", 20))
            .With("CircleCollider2D", ("radius", MathF.Max(rw, rh) / 2f))
            .With("RateScript"));
        scene.Add(Text(context, "rate_label", "about.rate", RateX, -3.72f, 0.28f, "#2b2b38"));

        scene.Add(GrownUps.SoundPanel(context));

        var (hw, hh) = context.SpriteSize("ui/home");
        scene.Add(new SceneObject("home").At(-8.6f, 4.4f, -1)
            .With("SpriteRenderer", ("sprite", "ui/home"), ("sortingOrder", 20))
            .With("BoxCollider2D", ("size", (hw > 0 ? hw : 1.2f, hh > 0 ? hh : 1.2f)))
            .With("HomeButtonScript"));
        yield return scene;
    }

    /// <summary>The languages' rows: the first cell's centre (the label's), the pitches, the cells in a row.</summary>
    const float LanguageX = -5.9f, LanguageRowY = -2.85f, LanguagePitch = 1.75f, LanguageRowPitch = 0.6f;
    const int LanguageColumns = 6;
    /// <summary>The rate button stands right of the languages.</summary>
    const float RateX = 5.3f;

    /// <summary>A text of the run's language; a longer line than the English one is drawn smaller.</summary>
    static SceneObject Text(BuildContext context, string name, string key, float x, float y, float size, string color)
    {
        var english = context.Text(key);
        return new SceneObject(name).At(x, y, 0)
            .With("TextRenderer", ("text", english), ("size", size), ("color", color), ("alignment", "Center"), ("sortingOrder", 10))
            .With("LocalTextScript", ("key", key), ("fitChars", english.Split('\n').Max(l => l.Length)));
    }
}
