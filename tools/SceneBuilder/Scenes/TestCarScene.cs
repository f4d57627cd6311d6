using System.Text.Json;

namespace Zorbel.SceneBuilder;

/// <summary>
/// The test drive "TestCar": a hilly track, every road vehicle of the catalogue waiting at the
/// start (the drive controller keeps the chosen one), coins, the finish line, and the camera
/// with the backdrop and the on-screen controls.
///
/// Who carries TestCarScript: "Background" and "finish" only. "Background" picks the backdrop,
/// sets up the vehicle, sounds the horn, and also owns the pedal's pointer area (a box collider
/// offset onto the pedal picture, a little larger than it so small fingers find it). One
/// instance that sets up the vehicle means one horn; a second instance on "pedal" would sound
/// the horn twice and add a second, unused engine sound. "finish" carries the second instance
/// with its trigger area and the cheer.
///
/// Layout: the track runs along +x from the start at x = 0; the bodies all wait at
/// (0, StartY); the camera and everything on screen (backdrop, pedal, hint hand, home) sit under
/// "Main Camera", which follows the body.
/// </summary>
public sealed class TestCarScene : ISceneGenerator
{
    // ---- the track -------------------------------------------------------------------------

    /// <summary>Flat ground from the back wall to where the hills begin.</summary>
    const float WallX = -14f, HillsStartX = 12f;
    /// <summary>The hills one after the other: length along x, height (negative: a dip).</summary>
    static readonly (float length, float height)[] Hills =
    {
        (30f, 1.5f), (34f, 2.4f), (28f, -1.4f), (36f, 2.6f), (26f, 1.2f),
    };
    /// <summary>Flat from the last hill to the finish, then the run-out and an end ramp.</summary>
    const float FinishAfterHills = 10f, RunOut = 45f, EndRampLength = 14f, EndRampHeight = 4f;
    /// <summary>Spacing of the edge chain's points along x.</summary>
    const float TrackStep = 1f;

    /// <summary>Where the bodies wait: above the ground so that even the tallest wheels hang free.</summary>
    const float StartY = 1.8f;

    // ---- the vehicles ----------------------------------------------------------------------

    /// <summary>Ground speed the motors aim at, m/s; each wheel's motor speed follows from its radius.</summary>
    const float DriveSpeed = 6f;
    /// <summary>Mass of every body and of each wheel (kg). Heavy wheels keep the centre of mass low.</summary>
    const float BodyMass = 2f, WheelMass = 0.8f;
    /// <summary>Largest motor torque per wheel (N·m), per metre of wheel radius.</summary>
    const float TorquePerRadius = 30f;
    const float SuspensionFrequency = 5f, SuspensionDamping = 0.8f;
    const float WheelFriction = 1.2f, BodyFriction = 0.4f, GroundFriction = 1f;

    // ---- the screen (camera space, world units; the view is 20 × 11.25) --------------------

    const float OrthographicSize = 5.625f;
    /// <summary>Camera from the start: ahead and 1 up, so with the follow camera's extra 2 the
    /// vehicle shows in the lower-left third.</summary>
    const float CameraAheadX = 4f, CameraUpY = 1f;
    /// <summary>The pedal's foot (its pivot is at the bottom) and the pointer area around it.</summary>
    const float PedalX = 8.2f, PedalY = -5.35f;
    const float PedalAreaW = 3.0f, PedalAreaH = 2.8f;

    /// <summary>Heights above the ground of the finish line's trigger area: above the tops of all bodies
    /// (at most 2.9) and wheels (at most 1.9).</summary>
    const float FinishAreaBottom = 3.2f, FinishAreaTop = 7.2f;
    /// <summary>The invisible flag on every body that alone meets the finish area: its middle this
    /// high above the ground with the vehicle standing on its wheels, and its height.</summary>
    const float FlagHeight = 4.1f, FlagSize = 1f;

    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("TestCar") { ClearColor = "#9ad8f5" };
        var track = TrackPoints();

        scene.Add(Camera(context));
        scene.Add(Track(context, track));
        AddDecorations(scene);
        AddCoins(scene);
        scene.Add(Finish());
        scene.Add(new SceneObject("start").At(0, 0));

        using var catalogue = context.ReadJson("data/vehicles.json");
        foreach (var v in catalogue.RootElement.GetProperty("vehicles").EnumerateArray())
        {
            var id = v.GetProperty("id").GetString()!;
            if (!v.GetProperty("drives").GetBoolean() || !v.TryGetProperty("drive", out var drive) || drive.ValueKind != JsonValueKind.Object) continue;
            scene.Add(Vehicle(id, drive, v.GetProperty("horn").GetString()!));
        }
        yield return scene;
    }

    // ---- track -----------------------------------------------------------------------------

    public static float FinishX => HillsStartX + Hills.Sum(h => h.length) + FinishAfterHills;

    /// <summary>Height of the ground at x (smooth cosine hills; flat elsewhere, then the end ramp).</summary>
    public static float GroundY(float x)
    {
        float s = HillsStartX;
        foreach (var (length, height) in Hills)
        {
            if (x >= s && x < s + length) return height * 0.5f * (1f - MathF.Cos(2f * MathF.PI * (x - s) / length));
            s += length;
        }
        float rampStart = FinishX + RunOut;
        if (x > rampStart)
        {
            float t = MathF.Min(1f, (x - rampStart) / EndRampLength);
            return EndRampHeight * 0.5f * (1f - MathF.Cos(MathF.PI * t));
        }
        return 0f;
    }

    static List<(float x, float y)> TrackPoints()
    {
        var pts = new List<(float x, float y)> { (WallX, 8f) };
        float end = FinishX + RunOut + EndRampLength;
        for (float x = WallX; x <= end + 1e-3f; x += TrackStep) pts.Add((x, GroundY(x)));
        pts.Add((end, EndRampHeight + 8f));
        return pts;
    }

    static SceneObject Track(BuildContext ctx, List<(float x, float y)> pts)
    {
        var track = new SceneObject("Track")
            .With("EdgeCollider2D", ("points", pts.Select(p => new[] { R(p.x), R(p.y) }).ToList()), ("friction", GroundFriction));

        // The drawn ground: tiles of "drive/ground" laid along the surface, each turned to the
        // slope, overlapping; two more rows of them below, upside down, fill the earth.
        var (tw, th) = ctx.SpriteSize("drive/ground");
        if (tw <= 0) (tw, th) = (5.12f, 2.56f);
        // Tiles at half their width follow the curves closely; neighbours overlap by half.
        const float squeeze = 0.5f;
        tw *= squeeze;
        float step = tw * 0.5f;
        float end = FinishX + RunOut + EndRampLength;
        int k = 0;
        for (float x = WallX - tw * 0.5f; x <= end + tw; x += step, k++)
        {
            float slope = (GroundY(x + 0.5f) - GroundY(x - 0.5f));
            float angle = MathF.Atan(slope);
            float sin = MathF.Sin(angle), cos = MathF.Cos(angle);
            for (int row = 0; row < 3; row++)
            {
                // Distance below the surface of this tile's centre, along the tile's own down.
                float depth = row == 0 ? th * 0.5f : row == 1 ? th * 1.45f : th * 2.3f;
                float cx = x + sin * depth, cy = GroundY(x) - cos * depth;
                var tile = new SceneObject($"Ground_{k}_{row}").At(R(cx), R(cy)).Rotated(R(angle * 180f / MathF.PI)).Scaled(squeeze, 1f)
                    .With("SpriteRenderer", ("sprite", "drive/ground"), ("sortingOrder", row == 0 ? -20 : -21 - row), ("flipY", row != 0));
                track.Child(tile);
            }
        }
        return track;
    }

    static void AddDecorations(SceneFile scene)
    {
        // Each decoration by its own name (the backdrop choice changes their pictures), spread
        // along the way, standing on the ground a little sunk into the grass.
        var items = new (string name, string sprite, float x, float sink, float scale)[]
        {
            ("Bush_1", "Bush_1", -6f, 0.35f, 1f),
            ("Grass_1", "Grass_1", 9f, 0.3f, 1f),
            ("Skeleton_1", "Skeleton_1", 27f, 0.2f, 0.9f),
            ("Bush_2", "Bush_2", 44f, 0.35f, 1f),
            ("Grass_2", "Grass_1", 62f, 0.3f, 1f),
            ("Skeleton_2", "Skeleton_1", 84f, 0.2f, 0.9f),
            ("Skeleton_3", "Skeleton_1", 118f, 0.2f, 0.9f),
        };
        foreach (var (name, sprite, x, sink, scale) in items)
        {
            // Pictures without a pivot of their own are centred: lift them by half their height.
            float lift = sprite == "Skeleton_1" ? 0f : SpriteHalfHeight(sprite) * scale;
            scene.Add(new SceneObject(name).At(R(x), R(GroundY(x) + lift - sink)).Scaled(scale)
                .With("SpriteRenderer", ("sprite", sprite), ("sortingOrder", -25)));
        }
    }

    static float SpriteHalfHeight(string sprite) => sprite switch
    {
        "Bush_1" => 1.0f,
        "Bush_2" => 0.85f,
        "Grass_1" => 0.55f,
        _ => 0.5f,
    };

    static void AddCoins(SceneFile scene)
    {
        // Little rows of three over the hill tops and along the flats, at body height: above the
        // wheels of nearly every vehicle, so a coin is met by the body alone and counts once.
        var xs = new List<float>();
        foreach (var c in new[] { 8f, 27f, 61f, 89f, 118f, 141f })
            for (int i = -1; i <= 1; i++) xs.Add(c + i * 1.3f);
        int n = 1;
        foreach (var x in xs)
        {
            scene.Add(new SceneObject($"coin_{n++}").At(R(x), R(GroundY(x) + 1.62f)).Scaled(0.55f)
                .With("SpriteRenderer", ("sprite", "drive/coin"), ("sortingOrder", -5))
                .With("CircleCollider2D", ("radius", 0.5f), ("isTrigger", true), ("receivesPointer", false))
                .With("CoinsScript", ("soundCoin", "sfx/coin")));
        }
    }

    static SceneObject Finish()
    {
        float x = FinishX;
        return new SceneObject("finish").At(R(x), R(GroundY(x)))
            .With("SpriteRenderer", ("sprite", "drive/finish"), ("sortingOrder", -8))
            // The line's area hangs above every body and wheel (a banner over the road): only the
            // finish flag each body carries reaches it, well inside (a flag that only grazed it
            // would enter again and again), so each drive enters it once and cheers once.
            .With("BoxCollider2D", ("size", (0.6f, FinishAreaTop - FinishAreaBottom)), ("offset", (0f, (FinishAreaBottom + FinishAreaTop) / 2f)),
                ("isTrigger", true), ("receivesPointer", false))
            .With("TestCarScript", ("soundKids", "sfx/cheer"));
    }

    // ---- camera and screen -----------------------------------------------------------------

    static SceneObject Camera(BuildContext ctx)
    {
        var cam = new SceneObject("Main Camera").At(CameraAheadX, StartY + CameraUpY, -10)
            .With("Camera", ("orthographicSize", OrthographicSize))
            .With("CompleteCameraController", ("player", "CarBody9"));

        // The backdrop fills the view and moves with the camera, far behind everything.
        var (bw, bh) = ctx.SpriteSize("drive_background");
        if (bw <= 0) (bw, bh) = (20f, 11.25f);
        float fit = MathF.Max(2f * OrthographicSize * 16f / 9f / bw, 2f * OrthographicSize / bh) * 1.01f;
        // The pedal's pointer area, in the backdrop's own (scaled) space.
        float pcx = PedalX, pcy = PedalY + 0.9f;
        cam.Child(new SceneObject("Background").At(0, 0, 20).Scaled(R(fit))
            .With("SpriteRenderer", ("sprite", "drive_background"), ("sortingOrder", -100))
            .With("BoxCollider2D", ("size", (R(PedalAreaW / fit), R(PedalAreaH / fit))), ("offset", (R(pcx / fit), R(pcy / fit))))
            .With("TestCarScript", ("soundKids", "sfx/cheer")));

        // On-screen controls in a layer scaled by 0.01: its children are sized in hundredths,
        // so the pedal rests at scale (100, 80, 50).
        var hud = new SceneObject("HUD").At(0, 0, 5).Scaled(0.01f);
        hud.Child(new SceneObject("pedal").At(PedalX * 100f, PedalY * 100f, 0).Scaled(100f, 80f, 50f)
            .With("SpriteRenderer", ("sprite", "drive/pedal"), ("sortingOrder", 100)));
        hud.Child(new SceneObject("hand_0").At(R(PedalX * 100f - 10f), R((PedalY + 2.95f) * 100f), 0).Scaled(100f)
            .With("SpriteRenderer", ("sprite", "drive/hand_0"), ("sortingOrder", 101))
            .With("HintHandScript"));
        hud.Child(new SceneObject("home").At(-905f, 470f, 0).Scaled(80f)
            .With("SpriteRenderer", ("sprite", "ui/home"), ("sortingOrder", 100))
            .With("CircleCollider2D", ("radius", 0.75f), ("isTrigger", true))
            .With("HomeButtonScript"));
        cam.Child(hud);
        return cam;
    }

    // ---- vehicles --------------------------------------------------------------------------

    static SceneObject Vehicle(string id, JsonElement drive, string horn)
    {
        var body = drive.GetProperty("body");
        float bodyW = body.GetProperty("width").GetSingle();
        var polygon = drive.GetProperty("bodyPolygon").EnumerateArray()
            .Select(p => new[] { R(p[0].GetSingle()), R(p[1].GetSingle()) }).ToList();
        float spriteRadius = drive.GetProperty("wheelSpriteRadius").GetSingle();
        var wheels = drive.GetProperty("wheels").EnumerateArray().Take(2).ToList();

        var name = "CarBody" + id;
        var car = new SceneObject(name).At(0, StartY)
            .With("SpriteRenderer", ("sprite", body.GetProperty("sprite").GetString()), ("sortingOrder", 10))
            .With("Rigidbody2D", ("mass", BodyMass), ("angularDamping", 0.5f))
            .With("PolygonCollider2D", ("points", polygon), ("friction", BodyFriction), ("receivesPointer", false))
            .With("VehicleHorn", ("clip", horn));

        string[] wheelNames = { "BackWheel", "FrontWheel" };
        float lowestWheel = 0f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float x = w.GetProperty("x").GetSingle(), y = w.GetProperty("y").GetSingle();
            float radius = w.GetProperty("radius").GetSingle(), scale = w.GetProperty("scale").GetSingle();
            lowestWheel = MathF.Min(lowestWheel, y - radius);
            // Same ground speed at every wheel: turning speed from the wheel's own radius.
            float motorSpeed = -DriveSpeed / radius * 180f / MathF.PI;
            car.With("WheelJoint2D",
                ("connectedBody", name + "/" + wheelNames[i]),
                ("anchor", (R(x), R(y))),
                ("axis", (0f, 1f)),
                ("suspensionFrequency", SuspensionFrequency),
                ("suspensionDamping", SuspensionDamping),
                ("motorSpeed", R(motorSpeed)),
                ("maxMotorTorque", R(TorquePerRadius * radius)),
                ("useMotor", false));
            car.Child(new SceneObject(wheelNames[i]).At(R(x), R(y)).Scaled(R(scale))
                .With("SpriteRenderer", ("sprite", drive.GetProperty("wheel").GetProperty("sprite").GetString()), ("sortingOrder", 11))
                .With("Rigidbody2D", ("mass", WheelMass), ("angularDamping", 0.05f))
                .With("CircleCollider2D", ("radius", R(spriteRadius)), ("friction", WheelFriction), ("receivesPointer", false)));
        }

        // The finish flag: a trigger, so it weighs nothing and pushes nothing; above the body's
        // front, it meets the finish area as the front crosses the line, high above the coins.
        car.With("BoxCollider2D", ("size", (0.3f, FlagSize)), ("offset", (R(bodyW * 0.5f - 0.15f), R(FlagHeight + lowestWheel))),
            ("isTrigger", true), ("receivesPointer", false));

        // Exhaust puffs from the back, low down, drifting back and up and fading.
        car.Child(new SceneObject("Smoke").At(R(-bodyW * 0.5f + 0.15f), R(lowestWheel + 0.75f))
            .With("ParticleSystem",
                ("sprite", "fx/smoke"),
                ("sortingOrder", 9),
                ("looping", true),
                ("rateOverTime", 14f),
                ("maxParticles", 40),
                ("startLifetimeMin", 0.7f), ("startLifetimeMax", 1.1f),
                ("startSpeedMin", 0.8f), ("startSpeedMax", 1.5f),
                ("direction", 165f), ("spreadAngle", 25f),
                ("startSize", 0.3f), ("endSize", 1.0f),
                ("startColor", new[] { 0.55f, 0.56f, 0.6f, 0.85f }),
                ("endColor", new[] { 0.8f, 0.8f, 0.83f, 0f }),
                ("gravity", -0.6f),
                ("startRotationSpeedMin", -60f), ("startRotationSpeedMax", 60f),
                ("randomStartRotation", true)));
        return car;
    }

    static float R(float v) => MathF.Round(v, 4);
}
