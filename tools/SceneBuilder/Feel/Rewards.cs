namespace Zorbel.SceneBuilder.Feel;

/// <summary>The rewards a child sees: the sparkle of a snapped piece, confetti and a star at the
/// end of a puzzle, and at the finish line confetti, the waving flag and the engine's rev layer.</summary>
public static class Rewards
{
    /// <summary>Drawn above everything of the puzzle (the sparkles are at 11).</summary>
    const int PuzzlePartyOrder = 12;
    /// <summary>Drawn above the track and the vehicle, below the pedal and the home button (100).</summary>
    const int DrivePartyOrder = 90;

    static readonly string[] Tints = { "#FF4D4D", "#FFD23F", "#3D8BFF", "#4CC35A", "#FF7EB6" };

    public static void Puzzle(SceneFile scene)
    {
        foreach (var (o, parents) in scene.All().ToList())
        {
            if (!o.Name.EndsWith("_hit", StringComparison.Ordinal) || !o.Has("ParticleSystem")) continue;
            // A burst flies in its parent's space (the outline's, scaled up): speeds in world units over that scale.
            Sparkle(o, parents.Aggregate(1f, (k, p) => k * p.Scale.x));
        }

        // The party: two confetti cannons in the bottom corners of the view (24.9 x 14 units) and
        // a star that pops up over the finished vehicle.
        var party = new SceneObject("celebration").At(0, 0, -2)
            .With("PuzzleCelebration", ("soundFanfare", "sfx/fanfare"), ("star", "party_star"));
        AddCannons(party, 12.2f, -6.8f, PuzzlePartyOrder, speed: (8f, 17f));
        party.Child(new SceneObject("party_star").At(0, 1.2f, -0.5f)
            .With("SpriteRenderer", ("sprite", "celebrate/star"), ("sortingOrder", PuzzlePartyOrder)));
        scene.Add(party);
    }

    public static void Drive(SceneFile scene)
    {
        // The flag on top of the finish line's right post (the line's picture is 3.2 x 4.2 units,
        // standing on its foot); it waves once the vehicle is through.
        var finish = scene.Find("finish");
        finish?.Child(new SceneObject("finish_flag").At(1.31f, 3.72f, -0.1f).Scaled(1.1f)
            .With("SpriteRenderer", ("sprite", "drive/flag"), ("sortingOrder", -7)));

        // The confetti rides with the camera, so it stays in view while the vehicle rolls on.
        var cam = scene.Objects.First(o => o.Name == "Main Camera");
        var party = new SceneObject("celebration").At(0, 0, 9)
            .With("FinishCelebration", ("soundFanfare", "sfx/fanfare"), ("flag", "finish_flag"));
        AddCannons(party, 10.2f, -5.9f, DrivePartyOrder, speed: (6f, 14f));
        cam.Child(party);

        scene.Add(new SceneObject("engine_rev").With("EngineRevScript", ("clip", "sfx/engine_rev")));
    }

    /// <summary>A brighter, bigger burst of about 0.6 s: gold stars flying out, white glints and
    /// one flash at the centre (the glints and the flash are started with the stars).</summary>
    static void Sparkle(SceneObject hit, float space)
    {
        var ps = hit.Component("ParticleSystem")!;
        ps.Put("sprite", "fx/star")
          .Put("burstCount", 26).Put("maxParticles", 30)
          .Put("startLifetimeMin", 0.5f).Put("startLifetimeMax", 0.7f)
          .Put("startSpeedMin", 3f / space).Put("startSpeedMax", 7.5f / space)
          .Put("startSize", 1.9f).Put("endSize", 0.45f)
          .Put("startColor", "#fffbe0ff").Put("endColor", "#ffc21a00")
          .Put("gravity", 2.5f);
        hit.With("SparkleLayers");
        hit.Child(new SceneObject(hit.Name + "_glints").With("ParticleSystem",
            ("sprite", "fx/glint"), ("sortingOrder", 11), ("playOnAwake", false), ("looping", false),
            ("duration", 0.1f), ("rateOverTime", 0f), ("burstCount", 10), ("maxParticles", 12),
            ("startLifetimeMin", 0.35f), ("startLifetimeMax", 0.6f),
            ("startSpeedMin", 1f), ("startSpeedMax", 3.5f), ("direction", 90f), ("spreadAngle", 360f),
            ("startSize", 2.4f), ("endSize", 0.2f),
            ("startColor", "#ffffffff"), ("endColor", "#c8f4ff00"),
            ("startRotationSpeedMin", -90f), ("startRotationSpeedMax", 90f), ("randomStartRotation", true)));
        hit.Child(new SceneObject(hit.Name + "_flash").With("ParticleSystem",
            ("sprite", "fx/glint"), ("sortingOrder", 11), ("playOnAwake", false), ("looping", false),
            ("duration", 0.05f), ("rateOverTime", 0f), ("burstCount", 1), ("maxParticles", 1),
            ("startLifetimeMin", 0.3f), ("startLifetimeMax", 0.3f),
            ("startSpeedMin", 0f), ("startSpeedMax", 0f),
            ("startSize", 6f), ("endSize", 1.5f),
            ("startColor", "#fffff0f0"), ("endColor", "#fff2a000")));
    }

    /// <summary>Two cannons at (±x, y), each shooting a burst of confetti in five colours and
    /// streamers up and in, which flutter down for about three seconds.</summary>
    static void AddCannons(SceneObject party, float x, float y, int order, (float min, float max) speed)
    {
        foreach (var side in new[] { -1, 1 })
        {
            float dir = side < 0 ? 68f : 112f;
            for (int i = 0; i < Tints.Length; i++)
            {
                bool streamer = i % 2 == 1;
                party.Child(new SceneObject($"confetti_{(side < 0 ? "left" : "right")}_{i + 1}").At(side * x, y)
                    .With("ParticleSystem",
                        ("sprite", streamer ? "fx/streamer" : "fx/confetti"), ("sortingOrder", order),
                        ("playOnAwake", false), ("looping", false), ("duration", 0.1f), ("rateOverTime", 0f),
                        ("burstCount", streamer ? 8 : 16), ("maxParticles", 16),
                        ("startLifetimeMin", 2.4f), ("startLifetimeMax", 3.4f),
                        ("startSpeedMin", speed.min), ("startSpeedMax", speed.max),
                        ("direction", dir), ("spreadAngle", 50f),
                        ("startSize", streamer ? 1.3f : 1.4f), ("endSize", streamer ? 1.1f : 1.1f),
                        ("startColor", Tints[i] + "ff"), ("endColor", Tints[i] + "70"),
                        ("gravity", 6.5f),
                        ("startRotationSpeedMin", -420f), ("startRotationSpeedMax", 420f), ("randomStartRotation", true)));
            }
        }
    }
}
