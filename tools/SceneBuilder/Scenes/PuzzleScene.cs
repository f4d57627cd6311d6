using System.Text.Json;

namespace Zorbel.SceneBuilder;

/// <summary>
/// The puzzle scene, from the vehicle catalogue: for every vehicle its outline with its five pieces
/// as children (each with its spot, a collider fitted to it, the click and a sparkle of its own),
/// the shared marker, the mascot, the steering wheel, the tyre template with the floor it lands on,
/// the controller with the cheer, the backdrop, the home button and the camera.
///
/// The outline object is scaled up by <see cref="BoardScale"/> and everything inside it scaled
/// down by as much (its picture is a child of its own), so the vehicle looks as drawn while a
/// piece's reach of 0.2 units in the outline's space is 1.25 units on the screen: about 64 pixels
/// at 1280 x 720 and 40 at 800 x 450, the same share of the picture at any window size. Pieces that look the same
/// (a pair of wheels) share one sprite, so each can take the other's place.
///
/// Drawing orders, low to high: backdrop, floor, outlines, placed pieces (5), loose pieces, the
/// mascot and the steering wheel, tyres, the marker and the home button (which never meet), a
/// dragged piece (10), sparkles, the hint hand. Within one vehicle the pieces stand in the file in the
/// catalogue's draw order, so when they share a drawing order (all loose, or all placed) the
/// wheels still come out on top.
/// </summary>
public sealed class PuzzleScene : ISceneGenerator
{
    /// <summary>Half the visible height: 24.9 x 14 units, so the five spots with the biggest pieces
    /// (x -10.2 .. 11.2, y -4.5 .. 4.5) and the wheel at y -5 are in view, and y -10 is not.</summary>
    public const float CameraSize = 7f;

    public const int BackgroundOrder = -100;
    public const int FloorOrder = -10;
    public const int OutlineOrder = 1;
    public const int MarkerOrder = 9;
    public const int LoosePieceOrder = 6;
    public const int BoyOrder = 7;
    public const int WheelOrder = 7;
    public const int TireOrder = 8;
    public const int HomeOrder = 9;
    public const int SparkleOrder = 11;
    public const int HintOrder = 12;

    /// <summary>Scale of an outline object; its picture, pieces and sparkles are scaled by the inverse.</summary>
    public const float BoardScale = 6.25f;

    /// <summary>Where the outlines of the vehicles not being played wait: x = 100 + 20 * i.</summary>
    public static float ParkedOutlineX(int i) => 100 + 20 * i;

    /// <summary>Smallest width and height of a piece's pointer collider, in world units.</summary>
    const float MinGrab = 1.2f;

    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("Puzzle") { ClearColor = "#bfe6ff" };
        scene.Add(new SceneObject("Main Camera").At(0, 0, -10).With("Camera", ("orthographicSize", CameraSize)));

        // The backdrop, scaled to cover the whole view (its picture is 20 x 11.25 units).
        var (bw, bh) = context.SpriteSize("puzzle/background");
        float cover = bw > 0 ? MathF.Max(2 * CameraSize * 16f / 9f / bw, 2 * CameraSize / bh) : 1f;
        scene.Add(new SceneObject("background").Scaled(MathF.Ceiling(cover * 100) / 100, MathF.Ceiling(cover * 100) / 100)
            .With("SpriteRenderer", ("sprite", "puzzle/background"), ("sortingOrder", BackgroundOrder)));

        // The ground the raining tyres bounce on: its top edge a little above the bottom of the view.
        var (fw, fh) = context.SpriteSize("puzzle/floor");
        if (fw <= 0) (fw, fh) = (20f, 2f);
        float floorScaleX = MathF.Ceiling(2 * CameraSize * 16f / 9f / fw * 100 + 10) / 100;
        scene.Add(new SceneObject("floor").At(0, Round(-6.2f - fh / 2)).Scaled(floorScaleX, 1)
            .With("SpriteRenderer", ("sprite", "puzzle/floor"), ("sortingOrder", FloorOrder))
            .With("Rigidbody2D", ("bodyType", "Static"))
            .With("BoxCollider2D", ("size", (fw, fh)), ("receivesPointer", false)));

        scene.Add(new SceneObject("PuzzleController").With("PuzzleScript", ("soundKids", "sfx/cheer")));

        using var doc = context.ReadJson("data/vehicles.json");
        int i = 0;
        foreach (var vehicle in doc.RootElement.GetProperty("vehicles").EnumerateArray())
        {
            scene.Add(Vehicle(context, vehicle, ParkedOutlineX(i)));
            i++;
        }

        // The marker showing where the held piece belongs; parked far away until a piece is pressed.
        scene.Add(new SceneObject("target").At(1000, 1000, 1000)
            .With("SpriteRenderer", ("sprite", "puzzle/target"), ("sortingOrder", MarkerOrder)));

        scene.Add(Boy(context));

        // The hand that shows the way when the puzzle stands still (the drive's hint hand), drawn
        // over the pieces and the mascot; parked and clear until it is needed.
        scene.Add(new SceneObject("hint").At(1000, 1000)
            .With("SpriteRenderer", ("sprite", "drive/hand_0"), ("sortingOrder", HintOrder), ("color", "#ffffff00"))
            .With("PuzzleHintScript"));

        var (vw, _) = context.SpriteSize("menu/volante");
        scene.Add(new SceneObject("volante").At(0, -5)
            .With("SpriteRenderer", ("sprite", "menu/volante"), ("sortingOrder", WheelOrder))
            .With("CircleCollider2D", ("radius", Round(vw > 0 ? vw / 2 * 0.92f : 1f)))
            .With("ButtonScript"));

        // The template the controller copies; with no gravity of its own it waits out of view.
        var (tw, _) = context.SpriteSize("menu/tire");
        scene.Add(new SceneObject("tire").At(-30, 0)
            .With("SpriteRenderer", ("sprite", "menu/tire"), ("sortingOrder", TireOrder))
            .With("Rigidbody2D", ("bodyType", "Dynamic"), ("gravityScale", 0f))
            .With("CircleCollider2D", ("radius", Round(tw > 0 ? tw / 2 * 0.95f : 0.5f)), ("bounciness", 0.3f))
            .With("ButtonScript"));

        var (hw, hh) = context.SpriteSize("ui/home");
        if (hw <= 0) (hw, hh) = (1.5f, 1.5f);
        float halfWidth = CameraSize * 16f / 9f;
        scene.Add(new SceneObject("home").At(Round(-halfWidth + 0.3f + hw / 2), Round(CameraSize - 0.3f - hh / 2))
            .With("SpriteRenderer", ("sprite", "ui/home"), ("sortingOrder", HomeOrder))
            .With("BoxCollider2D", ("size", (hw, hh)))
            .With("HomeButtonScript"));

        yield return scene;
    }

    /// <summary>
    /// The outline "characterN_shadow" (scaled by <see cref="BoardScale"/>) with its picture, its
    /// five pieces and their sparkles as children, each scaled back down; the catalogue's places
    /// are in world units and are divided by the scale into the outline's space.
    /// </summary>
    static SceneObject Vehicle(BuildContext context, JsonElement vehicle, float parkedX)
    {
        string id = vehicle.GetProperty("id").GetString()!;
        var puzzle = vehicle.GetProperty("puzzle");
        const float inv = 1f / BoardScale;
        var outline = new SceneObject("character" + id + "_shadow").At(parkedX, 0).Scaled(BoardScale, BoardScale, 1);
        outline.Child(new SceneObject("character" + id + "_shadow_picture").Scaled(inv, inv, 1)
            .With("SpriteRenderer", ("sprite", puzzle.GetProperty("outline").GetProperty("sprite").GetString()), ("sortingOrder", OutlineOrder)));

        var pieces = puzzle.GetProperty("pieces").EnumerateArray()
            .Select(p => (index: p.GetProperty("index").GetInt32(), order: p.TryGetProperty("order", out var o) ? o.GetInt32() : 0, p))
            .OrderBy(p => p.order).ThenBy(p => p.index).ToList();
        if (pieces.Select(p => p.index).OrderBy(k => k).SequenceEqual(new[] { 1, 2, 3, 4, 5 }) == false)
            throw new InvalidDataException($"vehicle {id}: the puzzle needs pieces 1 to 5");

        // A piece whose picture looks the same as that of a piece before it in the catalogue shows
        // that piece's sprite: the twins are then known by their sprite.
        var sprites = new Dictionary<int, string>();
        foreach (var (index, _, p) in pieces.OrderBy(p => p.index))
        {
            string own = p.GetProperty("sprite").GetString()!;
            sprites[index] = sprites.Values.FirstOrDefault(s => SamePicture(context, s, own)) ?? own;
            if (sprites[index] != own) context.DrawnLike[own] = sprites[index];
        }

        foreach (var (index, _, p) in pieces)
        {
            string name = "character" + id + "_" + index;
            float x = F(p, "x") * inv, y = F(p, "y") * inv;
            var c = p.GetProperty("collider");
            // Round pieces (wheels) get the square around their circle.
            bool round = c.TryGetProperty("type", out var type) && type.GetString() == "circle";
            float cw = round ? 2 * F(c, "radius") : F(c, "width");
            float ch = round ? 2 * F(c, "radius") : F(c, "height");
            // Thin pieces (an exhaust, a fork, a flag) get a grab area a small finger can find.
            cw = MathF.Max(cw, MinGrab);
            ch = MathF.Max(ch, MinGrab);
            outline.Child(new SceneObject(name).At(x, y).Scaled(inv, inv, 1)
                .With("SpriteRenderer", ("sprite", sprites[index]), ("sortingOrder", LoosePieceOrder))
                .With("BoxCollider2D", ("size", (cw, ch)), ("offset", (F(c, "offsetX"), F(c, "offsetY"))))
                .With("PartsScript",
                    ("finalPositionX", x), ("finalPositionY", y),
                    ("soundClick", "sfx/click"),
                    ("hit", name + "_hit"))
                .With("WrongSpotScript", ("soundWrong", "sfx/not_here")));
        }
        // The sparkles after the pieces, each waiting at its piece's spot.
        foreach (var (index, _, p) in pieces.OrderBy(p => p.index))
            outline.Child(Sparkle("character" + id + "_" + index + "_hit").At(F(p, "x") * inv, F(p, "y") * inv).Scaled(inv, inv, 1));
        return outline;
    }

    /// <summary>
    /// Whether two built pictures look the same to a person: the same size, and at most 2 % of
    /// their pixels off by more than an eighth in some channel (two wheels drawn one after the
    /// other differ in a few edge pixels).
    /// </summary>
    static bool SamePicture(BuildContext context, string a, string b)
    {
        if (a == b) return true;
        var pa = Decode(context, a);
        var pb = Decode(context, b);
        if (pa == null || pb == null || pa.Width != pb.Width || pa.Height != pb.Height) return false;
        int off = 0;
        for (int i = 0; i < pa.Data.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(pa.Data[i + c] - pb.Data[i + c]));
            if (worst > 32) off++;
        }
        return off <= pa.Width * pa.Height * 0.02;
    }

    static StbImageSharp.ImageResult? Decode(BuildContext context, string sprite)
    {
        var f = Path.Combine(context.ContentDir, "resources", sprite + ".png");
        if (!File.Exists(f)) return null;
        using var s = File.OpenRead(f);
        return StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
    }

    /// <summary>A short burst of about twenty gold and white stars. It flies in the outline's
    /// (scaled) space: its speeds are given in that space, 2 to 5.5 world units a second.</summary>
    static SceneObject Sparkle(string name) => new SceneObject(name)
        .With("ParticleSystem",
            ("sprite", "fx/star"),
            ("sortingOrder", SparkleOrder),
            ("playOnAwake", false),
            ("looping", false),
            ("duration", 0.1f),
            ("rateOverTime", 0f),
            ("burstCount", 20),
            ("maxParticles", 24),
            ("startLifetimeMin", 0.45f), ("startLifetimeMax", 0.8f),
            ("startSpeedMin", 2f / BoardScale), ("startSpeedMax", 5.5f / BoardScale),
            ("direction", 90f), ("spreadAngle", 360f),
            ("startSize", 1.3f), ("endSize", 0.3f),
            ("startColor", "#ffd23fff"), ("endColor", "#ffffff00"),
            ("gravity", 3f),
            ("startRotationSpeedMin", -240f), ("startRotationSpeedMax", 240f),
            ("randomStartRotation", true));

    /// <summary>The mascot with the states of content/data/boy.json (reactions go back to idle).</summary>
    static SceneObject Boy(BuildContext context)
    {
        using var doc = context.ReadJson("data/boy.json");
        var root = doc.RootElement;
        float fps = root.TryGetProperty("fps", out var f) ? f.GetSingle() : 12f;
        var states = new List<object?>();
        string firstFrame = "";
        foreach (var s in root.GetProperty("states").EnumerateArray())
        {
            var frames = s.GetProperty("frames").EnumerateArray().Select(e => (object?)e.GetString()).ToList();
            if (firstFrame == "" && frames.Count > 0) firstFrame = (string)frames[0]!;
            var state = new System.Collections.Specialized.OrderedDictionary
            {
                ["name"] = s.GetProperty("name").GetString(),
                ["frames"] = frames,
                ["fps"] = s.TryGetProperty("fps", out var sf) ? sf.GetSingle() : fps,
                ["loop"] = s.TryGetProperty("loop", out var l) && l.GetBoolean(),
                ["next"] = s.TryGetProperty("next", out var n) ? n.GetString() : "",
            };
            states.Add(state);
        }
        string idle = root.TryGetProperty("defaultState", out var d) ? d.GetString()! : "Boy-Idle";
        // Feet (the sprite's pivot) on the outline's top edge, between the two upper spots.
        return new SceneObject("Boy").At(0, 2.5f)
            .With("SpriteRenderer", ("sprite", firstFrame), ("sortingOrder", BoyOrder))
            .With("Animator", ("states", states), ("defaultState", idle));
    }

    static float F(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;

    static float Round(float v) => MathF.Round(v, 3);
}
