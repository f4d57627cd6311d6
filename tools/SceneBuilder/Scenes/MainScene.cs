using System.Text.Json;

namespace Zorbel.SceneBuilder;

/// <summary>
/// The main menu with the title that plays over it once per run.
///
/// The strip "Cube" lies under "Menu", whose scale k and x make the strip's local x and its world
/// x two views of one strip. A page move is 16 world units and the swipe ends at world 20 and −62,
/// so the pages stand at world 20, 4, −12, −28, −44 and −60 (six pages), and the last page is
/// seen both at −60 (where "next" stops) and at −62 (where a swipe stops): its cards sit in the
/// middle of those two, clear of both edges and of the page buttons from either.
///   - Local 1000 (first page) is world 20: "back" stops there, where a swipe springs back to.
///   - Local −3400 (the last "next") is world −48.75, between the last two pages: "next" goes on
///     from −44 and stops at −60. Pressed from between two pages it may carry the strip past the
///     swipe's end; the strip then springs back to that end like after a glide.
///   k is 1/64, so the pages' world and local places are exact in floating point (world 20 is
///   local 1000, not 999.9999, and "back" stops there).
/// "Cube" itself is scaled 1/k, so its children are laid out in world units. The view is 20 units
/// wide and a page's cards span less than 12, so at a page no card of a neighbouring page shows.
///
/// Draw order (sorting order first, then depth): menu background 0, vehicle buttons 10, tyres 15,
/// other menu buttons and the mascot 20; title backdrop 50 (covers the menu while the title plays),
/// grass 60, title lettering 70. Depths: background z 10, strip and its buttons z 0 / −0.1, page
/// and utility buttons z −1, so the buttons win presses over the strip's own collider; while the
/// title plays, a cover in front of them all (z −5) takes every press.
/// </summary>
public sealed partial class MainScene : ISceneGenerator
{
    /// <summary>Scale of the strip's parent: local 1000 is world 20, local −3400 world −48.75.</summary>
    public const float StripParentScale = 1f / 64f;
    /// <summary>Parent x that puts local x 1000 at world x 20.</summary>
    public const float StripParentX = 20f - 1000f * StripParentScale;
    public const float PageWidth = 16f;
    /// <summary>World x of the swipe's left end, where the last page is seen as well as at its page stop.</summary>
    public const float SwipeEnd = -62f;
    /// <summary>Pages the page buttons reach: 20 − 16n for n = 0 … 5. The vehicles fill them six to
    /// a page (three columns, two rows); the last page holds the rest.</summary>
    public const int Pages = 6;
    public const int ButtonsPerPage = 6;
    /// <summary>Distance between the columns of a page.</summary>
    const float ColumnStep = 4.2f;
    const float ButtonScale = 1.3f;
    /// <summary>World y of the top of the grass along the bottom of the menu; the mascot and the tyres stand on it.</summary>
    const float GrassTop = -4.68f;

    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("Main") { ClearColor = "#9fdcff" };
        scene.Add(new SceneObject("Main Camera").At(0, 0, -10).With("Camera", ("orthographicSize", 5.625f)));
        scene.Add(SpriteFit.Song());

        scene.Add(new SceneObject("background").At(0, 0, 10)
            .Scaled(SpriteFit.Cover(context, "menu/background", 20.2f, 11.45f))
            .With("SpriteRenderer", ("sprite", "menu/background"), ("sortingOrder", 0)));

        scene.Add(Strip(context));
        AddPageButtons(context, scene);
        AddMascot(context, scene);
        AddUtilityButtons(context, scene);
        AddPromotion(context, scene);
        AddDecorations(context, scene);
        AddTitle(context, scene);
        yield return scene;
    }

    /// <summary>Car identifiers in catalogue order.</summary>
    static List<string> VehicleIds(BuildContext context)
    {
        using var doc = context.ReadJson("data/vehicles.json");
        var root = doc.RootElement;
        var list = root.ValueKind == JsonValueKind.Array ? root : root.GetProperty("vehicles");
        return list.EnumerateArray().Select(v => v.GetProperty("id").GetString()!).ToList();
    }

    /// <summary>Where button <paramref name="index"/> of <paramref name="count"/> sits on the strip, in world units from the strip's origin.</summary>
    public static (float x, float y) ButtonPlace(int index, int count)
    {
        int page = index / ButtonsPerPage, slot = index % ButtonsPerPage;
        // Page n is on screen when the strip stands at world x 20 − 16n, so its centre is 16n − 20 along the strip.
        float centre = PageWidth * page - 20f;
        int onPage = Math.Min(ButtonsPerPage, count - page * ButtonsPerPage);
        int columns = (onPage + 1) / 2;
        // The last page is seen from −60 ("next") and from −62 (the swipe's end): centred between.
        if (page == Pages - 1) centre = (centre - SwipeEnd) / 2f;
        int column = slot % columns, row = slot / columns;
        return (centre + (column - (columns - 1) / 2f) * ColumnStep, row == 0 ? 1.55f : -1.55f);
    }

    static SceneObject Strip(BuildContext context)
    {
        var ids = VehicleIds(context);
        if (ids.Count > Pages * ButtonsPerPage || ids.Count <= (Pages - 1) * ButtonsPerPage)
            throw new InvalidOperationException($"{ids.Count} vehicles do not fill {Pages} pages of {ButtonsPerPage}");
        float inv = 1f / StripParentScale;
        // The collider covers the whole view wherever the strip may stand: from the first page
        // dragged on to world 25, to a "next" past the swipe's end (world −60 − 16).
        float left = -10f - 25f - 1f, right = 10f + (PageWidth * Pages - 20f) + 1f;

        var cube = new SceneObject("Cube").At(1000, 0, 0).Scaled(inv, inv, inv)
            .With("BoxCollider2D", ("size", ((float)(right - left), 6.6f)), ("offset", ((left + right) / 2f, 0f)))
            .With("DragPanel", ("soundSlide", "sfx/slide"));
        var (bw, bh) = SpriteFit.Size(context, "buttons/car_1", 1f);
        for (int i = 0; i < ids.Count; i++)
        {
            var (x, y) = ButtonPlace(i, ids.Count);
            string sprite = "buttons/car_" + ids[i];
            cube.Child(new SceneObject("car_" + ids[i]).At(x, y, -0.1f).Scaled(ButtonScale)
                .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", 10))
                .With("BoxCollider2D", ("size", (bw * 0.94f, bh * 0.94f)))
                .With("MainButtonScript", ("SceneName", ids[i])));
        }
        return new SceneObject("Menu").At(StripParentX, 0, 0).Scaled(StripParentScale).Child(cube);
    }

    static void AddPageButtons(BuildContext context, SceneFile scene)
    {
        foreach (var (name, sprite, x) in new[] { ("next", "menu/next", 8.85f), ("back", "menu/back", -8.85f) })
        {
            float s = SpriteFit.Within(context, sprite, 1.8f, 1.8f);
            var (w, h) = SpriteFit.Size(context, sprite, 1f);
            scene.Add(new SceneObject(name).At(x, 0, -1).Scaled(s)
                .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", 20))
                .With("BoxCollider2D", ("size", (w, h)))
                .With("PanelScript", ("tmpPanel", "Cube"), ("soundSlide", "sfx/slide")));
        }
    }

    static void AddMascot(BuildContext context, SceneFile scene)
    {
        // States and frames come from the mascot's data file; the sprites stand on their feet (pivot near the bottom).
        var states = new List<object>();
        string defaultState = "Boy-Hello", firstFrame = "";
        (float w, float h, float py) sprite = (3.8f, 4f, 0.02f);
        using (var doc = context.ReadJson("data/boy.json"))
        {
            var root = doc.RootElement;
            float fps = root.TryGetProperty("fps", out var f) ? (float)f.GetDouble() : 12f;
            if (root.TryGetProperty("defaultState", out var d)) defaultState = d.GetString()!;
            if (root.TryGetProperty("sprite", out var sp))
                sprite = ((float)sp.GetProperty("width").GetDouble(), (float)sp.GetProperty("height").GetDouble(),
                          (float)sp.GetProperty("pivot")[1].GetDouble());
            foreach (var st in root.GetProperty("states").EnumerateArray())
            {
                var frames = st.GetProperty("frames").EnumerateArray().Select(e => e.GetString()!).ToList();
                if (firstFrame == "" && frames.Count > 0) firstFrame = frames[0];
                var state = new System.Collections.Specialized.OrderedDictionary
                {
                    ["name"] = st.GetProperty("name").GetString(),
                    ["frames"] = frames,
                    ["fps"] = st.TryGetProperty("fps", out var sf) ? (float)sf.GetDouble() : fps,
                    ["loop"] = !st.TryGetProperty("loop", out var l) || l.GetBoolean(),
                };
                if (st.TryGetProperty("next", out var n)) state["next"] = n.GetString();
                states.Add(state);
            }
        }
        float s = MathF.Min(3.2f / sprite.w, 3.4f / sprite.h);
        scene.Add(new SceneObject("Boy").At(-7.9f, GrassTop - 0.15f, -1).Scaled(s)
            .With("SpriteRenderer", ("sprite", firstFrame), ("sortingOrder", 20))
            .With("BoxCollider2D", ("size", (sprite.w * 0.7f, sprite.h * 0.9f)), ("offset", (0f, sprite.h * (0.5f - sprite.py))))
            .With("Animator", ("states", states), ("defaultState", defaultState))
            .With("BoyScript"));
    }

    static void AddUtilityButtons(BuildContext context, SceneFile scene)
    {
        // Grown-up buttons: in one row along the top right, away from the strip.
        var buttons = new (string name, string sprite)[]
        {
            ("music", "ui/music"), ("rating", "ui/rating"), ("share", "ui/share"), ("About_Zorbel", "ui/title_zorbel"),
            ("Vorlane_Trains", "ui/title_trains"), ("Vorlane_Animals", "ui/title_animals"), ("Vorlane_Colors", "ui/title_colors"),
            ("Vorlane_Shapes", "ui/title_shapes"), ("Vorlane_Music", "ui/title_music"),
            ("setting", "ui/setting"), ("email", "ui/email"), ("amazon", "ui/amazon"),
        };
        foreach (var button in GrownUps.Row(context, scene, buttons))
            // The music button shows its crossed-out picture while the music is off.
            if (button.Name == "music") button.With("MusicIconScript", ("onSprite", "ui/music"), ("offSprite", "ui/music_off"));

        // The word game: a big friendly button for the child, bottom right.
        {
            float s = SpriteFit.Within(context, "ui/words", 1.9f, 1.9f);
            var (w, h) = SpriteFit.Size(context, "ui/words", 1f);
            scene.Add(new SceneObject("words").At(8.4f, GrassTop + 0.6f, -1).Scaled(s)
                .With("SpriteRenderer", ("sprite", "ui/words"), ("sortingOrder", 20))
                .With("BoxCollider2D", ("size", (w, h)))
                .With("SceneLoadButton", ("sceneName", "Words")));
        }
    }

    static void AddDecorations(BuildContext context, SceneFile scene)
    {
        // Two tyres roll along the grass towards the left; a steering wheel rocks beside the mascot.
        foreach (var (name, x) in new[] { ("tire1", 3.2f), ("tire2", 5.6f) })
        {
            float s = SpriteFit.Within(context, "menu/tire", 1.0f, 1.0f);
            var (w, _) = SpriteFit.Size(context, "menu/tire", 1f);
            scene.Add(new SceneObject(name).At(x, GrassTop + 0.48f, -0.5f).Scaled(s)
                .With("SpriteRenderer", ("sprite", "menu/tire"), ("sortingOrder", 15))
                .With("Rigidbody2D", ("bodyType", "Kinematic"), ("gravityScale", 0f))
                .With("CircleCollider2D", ("radius", w / 2f))
                .With("ButtonScript"));
        }
        {
            float s = SpriteFit.Within(context, "menu/volante", 1.5f, 1.5f);
            var (w, _) = SpriteFit.Size(context, "menu/volante", 1f);
            scene.Add(new SceneObject("volante1").At(-5.5f, GrassTop + 0.7f, -1).Scaled(s)
                .With("SpriteRenderer", ("sprite", "menu/volante"), ("sortingOrder", 20))
                .With("CircleCollider2D", ("radius", w / 2f))
                .With("ButtonScript"));
        }
    }

    static void AddTitle(BuildContext context, SceneFile scene)
    {
        // Where the scene puts them is where they stay on every load after the title: the backdrop
        // and the lettering out of view, the grass along the bottom of the menu.
        // While the title plays its backdrop stands at z 20 over the menu; the cover it carries
        // stands at z −5, in front of every button, and takes every press (it does nothing with it).
        // On later loads it waits out of view with the backdrop.
        float bs = SpriteFit.Cover(context, "title/background_loading", 20.4f, 11.6f);
        scene.Add(new SceneObject("background_loading").At(0, 30, 20)
            .Scaled(bs)
            .With("SpriteRenderer", ("sprite", "title/background_loading"), ("sortingOrder", 50))
            .With("LoadingScript")
            .Child(new SceneObject("title_cover").At(0, 0, -25f / bs)
                .With("BoxCollider2D", ("size", (20.4f / bs, 11.6f / bs)))));
        // The grass strip runs along the bottom edge, its top GrassTop above it; the rest hangs below the view.
        float gs = SpriteFit.Cover(context, "title/drive_grass", 20.4f, 0.9f);
        var (_, gh) = SpriteFit.Size(context, "title/drive_grass", gs);
        scene.Add(new SceneObject("drive_grass").At(0, GrassTop - gh / 2f, -2)
            .Scaled(gs)
            .With("SpriteRenderer", ("sprite", "title/drive_grass"), ("sortingOrder", 60))
            .With("LoadingScript"));
        scene.Add(new SceneObject("title_zorbel").At(-25, 1.9f, -3)
            .Scaled(SpriteFit.Within(context, "title/title_zorbel", 13f, 4f))
            .With("SpriteRenderer", ("sprite", "title/title_zorbel"), ("sortingOrder", 70))
            .With("LoadingScript"));
        scene.Add(new SceneObject("title_puzzle").At(25, -1.6f, -3)
            .Scaled(SpriteFit.Within(context, "title/title_puzzle", 9f, 2.6f))
            .With("SpriteRenderer", ("sprite", "title/title_puzzle"), ("sortingOrder", 70))
            .With("LoadingScript"));
    }
}
