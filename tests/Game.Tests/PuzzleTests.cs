using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>The vehicle puzzle, played on the real "Puzzle" scene.</summary>
public class PuzzleTests
{
    static readonly Vector2[] Spots = { new(-8, -3), new(9, 1), new(-7, 3), new(7, 3), new(7, -3) };
    static readonly string[] Reactions = { "Boy-Yess", "Boy-Dance", "Boy-Hello" };

    /// <summary>A fresh run of the puzzle for one vehicle (null: none chosen), started with one frame.</summary>
    static GameRun Start(string? car, int seed = 1)
    {
        var run = new GameRun("Puzzle", seed);
        General.ActualCar = car;
        run.Step();
        return run;
    }

    static GameObject Piece(GameRun run, string car, int k) => run.Find("character" + car + "_" + k);
    static PartsScript Parts(GameObject piece) => piece.GetComponent<PartsScript>()!;
    static Vector3 TargetOf(GameObject piece) => new(Parts(piece).finalPositionX, Parts(piece).finalPositionY, 0);
    /// <summary>The piece's spot in world coordinates (the spot is in the outline's scaled space).</summary>
    static Vector3 SpotInWorld(GameObject piece) => piece.transform.parent!.TransformPoint(TargetOf(piece));
    /// <summary>The raining tyres in play (their copies wait parked far below the scene until the puzzle is done).</summary>
    static GameObject[] Tyres(GameRun run) => run.World.rootObjects.Where(o => o.name == "tire(Clone)" && o.isAlive && o.transform.position.Y > -50f).ToArray();
    static int Count(GameRun run, string clip) => run.World.audio.playLog.Count(e => e.clip == clip);
    static string BoyState(GameRun run) => run.Find("Boy").GetComponent<Animator>()!.currentState;

    /// <summary>Presses the piece where it lies, holds the pointer on its spot until it snaps, releases.</summary>
    static void Place(GameRun run, GameObject piece)
    {
        var parts = Parts(piece);
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        Assert.Same(piece, run.World.pointer.pressedObject);
        var target = SpotInWorld(piece);
        run.Host.MoveWorld(target);
        for (int i = 0; i < 120 && !parts.TargetHit; i++) run.Step();
        Assert.True(parts.TargetHit, $"{piece.name} did not snap in");
        run.Host.ReleaseWorld(target);
        run.Step();
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void With_no_vehicle_chosen_the_puzzle_lays_out_vehicle_1_and_keeps_it()
    {
        using var run = Start(null);
        Assert.Equal("1", General.ActualCar);
        Assert.Equal(Vector3.Zero, run.Find("character1_shadow").transform.position);
        for (int k = 1; k <= 5; k++)
            Assert.Equal(TargetOf(Piece(run, "1", k)), Piece(run, "1", k).transform.localPosition);
        // Every other outline waits out of view.
        for (int n = 2; n <= 34; n++)
            Assert.True(run.Find("character" + n + "_shadow").transform.position.X >= 100);
        run.Run(1f);
        Assert.Equal("1", General.ActualCar);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("1")]
    [InlineData("9")]
    [InlineData("17")]
    public void Pieces_start_on_their_spots_on_the_outline_and_fly_to_the_five_fixed_spots_by_0_7_s(string car)
    {
        using var run = Start(car);
        var outline = run.Find("character" + car + "_shadow");
        Assert.Equal(Vector3.Zero, outline.transform.position);
        // Whatever the outline's scale, the pieces are drawn at their own size.
        for (int k = 1; k <= 5; k++)
            Assert.Equal(Vector3.One, Piece(run, car, k).transform.lossyScale);
        // Until 0.2 s they sit assembled on the outline.
        run.Run(0.15f);
        for (int k = 1; k <= 5; k++)
            Assert.Equal(TargetOf(Piece(run, car, k)), Piece(run, car, k).transform.localPosition);
        // Under way at 0.45 s: neither on the outline nor at the spot yet.
        run.Run(0.3f);
        for (int k = 1; k <= 5; k++)
        {
            var p = Piece(run, car, k).transform.position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), Spots[k - 1]) > 0.5f, $"piece {k} is at its spot too early");
        }
        run.Run(0.27f);
        for (int k = 1; k <= 5; k++)
            Assert.Equal(new Vector3(Spots[k - 1], 0), Piece(run, car, k).transform.position);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Banner_score_reads_1_2_3_0_over_four_puzzle_starts()
    {
        using var run = new GameRun();
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            run.Host.Load("Puzzle");
            run.Step();
            seen.Add(General.BannerScore);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, seen);
    }

    [Fact]
    public void Pressing_a_piece_shows_the_marker_on_its_spot_and_dragging_lifts_it_to_z_0_and_order_10()
    {
        using var run = Start("9");
        run.Run(1f);
        var piece = Piece(run, "9", 2);
        var outline = run.Find("character9_shadow");
        var marker = run.Find("target");
        Assert.Equal(new Vector3(1000, 1000, 1000), marker.transform.localPosition);

        piece.transform.localPosition = piece.transform.localPosition with { Z = 2 };
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        Assert.Same(outline.transform, marker.transform.parent);
        Assert.Equal(TargetOf(piece), marker.transform.localPosition);
        Assert.Equal(Vector3.One, marker.transform.lossyScale);
        Assert.Equal(0f, piece.transform.position.Z);

        run.Host.MoveWorld(new Vector3(5, 0, 0));
        run.Step();
        run.Step();
        Assert.Equal(10, piece.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal(0f, piece.transform.position.Z);
        // Each frame covers 30 % of what is left to the pointer, moved or not.
        var before = piece.transform.position;
        run.Step();
        AssertNear(before + (new Vector3(5, 0, 0) - before) * 0.3f, piece.transform.position, 1e-3f);

        run.Host.ReleaseWorld(new Vector3(5, 0, 0));
        run.Step();
        Assert.Equal(new Vector3(1000, 1000, 1000), marker.transform.localPosition);
        Assert.False(Parts(piece).TargetHit);
        Assert.Equal(0, General.KidsScore);
        // A released piece stays where it was let go.
        var letGo = piece.transform.position;
        run.Run(0.5f);
        Assert.Equal(letGo, piece.transform.position);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The piece is put at a chosen distance from its spot between the press and the first drag
    /// frame; that frame's test decides. The distance is found as the piece computes it (float
    /// arithmetic), so "exactly 0.2" and "the next float above 0.2" are what it really sees.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_exactly_0_2_from_its_spot_snaps_and_one_a_hair_further_follows_the_pointer(bool aHairFurther)
    {
        using var run = Start("9");
        run.Run(1f);
        var piece = Piece(run, "9", 1);
        var spot = TargetOf(piece);
        var placed = AwayFrom(spot, aHairFurther);
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        piece.transform.localPosition = placed;
        run.Step();

        var parts = Parts(piece);
        if (aHairFurther)
        {
            Assert.False(parts.TargetHit);
            Assert.Equal(0, General.KidsScore);
            Assert.NotEqual(placed, piece.transform.localPosition);
            Assert.Equal(10, piece.GetComponent<SpriteRenderer>()!.sortingOrder);
        }
        else
        {
            Assert.True(parts.TargetHit);
            Assert.Equal(1, General.KidsScore);
            Assert.Equal(spot, piece.transform.localPosition);
        }
    }

    /// <summary>
    /// A point whose distance from the spot, computed as the piece computes it, is exactly 0.2f
    /// (or, further, the smallest one above 0.2f). Along some axes 0.2f cannot be hit exactly
    /// (the coordinates' spacing is coarser), so each axis and direction is tried.
    /// </summary>
    static Vector3 AwayFrom(Vector3 spot, bool further)
    {
        foreach (var dir in new[] { -Vector3.UnitY, Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX })
        {
            var axis = new Vector3(MathF.Abs(dir.X), MathF.Abs(dir.Y), 0);
            float along = Vector3.Dot(spot + dir * 0.2f, axis);
            Vector3 At(float c) => spot * (Vector3.One - axis) + axis * c;
            float D(float c) => Vector3.Distance(At(c), spot);
            float c = along;
            for (int i = 0; i < 16 && D(c) != 0.2f; i++) c = D(c) > 0.2f ? Step(c, -dir) : Step(c, dir);
            if (D(c) != 0.2f) continue;
            if (further) while (D(c) <= 0.2f) c = Step(c, dir);
            return At(c);
        }
        throw new InvalidOperationException("no point exactly 0.2 from " + spot);

        static float Step(float c, Vector3 outwards) =>
            outwards.X + outwards.Y > 0 ? MathF.BitIncrement(c) : MathF.BitDecrement(c);
    }

    /// <summary>Vehicle 9's third piece put 0.35 from its spot, pressed, the pointer moved onto the spot.</summary>
    static (GameRun run, GameObject piece, PartsScript parts, Vector3 spot) HeldNearItsSpot()
    {
        var run = Start("9");
        run.Run(1f);
        var piece = Piece(run, "9", 3);
        var spot = TargetOf(piece);
        piece.transform.localPosition = spot + new Vector3(0.35f, 0, 0);
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        run.Host.MoveWorld(SpotInWorld(piece));
        return (run, piece, Parts(piece), spot);
    }

    [Fact]
    public void A_snap_comes_on_the_drag_frame_after_the_step_that_came_within_reach()
    {
        var (run, piece, parts, spot) = HeldNearItsSpot();
        using var _ = run;
        run.Step();                                    // 0.35 away: a step to about 0.245
        Assert.False(parts.TargetHit);
        run.Step();                                    // 0.245 away: a step to about 0.17
        Assert.True(Vector3.Distance(piece.transform.localPosition, spot) <= 0.2f);
        Assert.False(parts.TargetHit);
        Assert.Equal(0, General.KidsScore);
        run.Step();                                    // within reach: in it goes
        Assert.True(parts.TargetHit);
        Assert.Equal(1, General.KidsScore);
    }

    [Fact]
    public void A_piece_let_go_within_reach_before_a_drag_frame_tested_it_counts_on_the_next_press()
    {
        var (run, piece, parts, spot) = HeldNearItsSpot();
        using var _ = run;
        run.Step();
        run.Step();
        var within = piece.transform.localPosition;
        Assert.True(Vector3.Distance(within, spot) <= 0.2f);

        run.Host.ReleaseWorld(SpotInWorld(piece));
        run.Step();
        Assert.False(parts.TargetHit);
        Assert.Equal(0, General.KidsScore);
        Assert.Equal(within, piece.transform.localPosition);
        Assert.Equal(new Vector3(1000, 1000, 1000), run.Find("target").transform.localPosition);

        run.Host.PressWorld(piece.transform.position);
        run.Step();                                    // the press only follows
        Assert.False(parts.TargetHit);
        run.Step();                                    // the first drag frame snaps
        Assert.True(parts.TargetHit);
        Assert.Equal(1, General.KidsScore);
    }

    [Fact]
    public void A_snapped_piece_sits_on_its_spot_with_order_5_sparkles_clicks_and_counts_once()
    {
        using var run = Start("9");
        run.Run(1f);
        var outline = run.Find("character9_shadow");
        for (int k = 1; k <= 4; k++)
        {
            var piece = Piece(run, "9", k);
            var parts = Parts(piece);
            int clicks = Count(run, "sfx/click");
            Place(run, piece);

            Assert.Equal(k, General.KidsScore);
            Assert.Equal(TargetOf(piece), piece.transform.localPosition);
            Assert.Same(outline.transform, piece.transform.parent);
            Assert.Equal(5, piece.GetComponent<SpriteRenderer>()!.sortingOrder);
            Assert.False(piece.GetComponent<BoxCollider2D>()!.enabled);
            Assert.Same(outline.transform, run.Find("target").transform.parent);
            Assert.Equal(new Vector3(1000, 1000, 1000), run.Find("target").transform.localPosition);
            Assert.Same(outline.transform, parts.hit!.transform.parent);
            Assert.Equal(TargetOf(piece), parts.hit.transform.localPosition);
            Assert.True(parts.hit.isPlaying);
            if (k == 1)
            {
                // The burst flies in the outline's (scaled) space: after 0.3 s its stars are
                // spread round the spot by world speeds, as far as a few units, not four times that.
                run.Run(0.3f);
                var spot = SpotInWorld(piece);
                float furthest = 0;
                for (int p = 0; parts.hit.GetParticle(p, out var at, out _, out _); p++)
                    furthest = MathF.Max(furthest, Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(spot.X, spot.Y)));
                Assert.InRange(furthest, 0.5f, 3f);
            }
            Assert.Equal(clicks + 1, Count(run, "sfx/click"));
            Assert.Contains(BoyState(run), Reactions);

            // Pressing and dragging it again changes nothing: it no longer takes the pointer.
            run.Drag(piece.transform.position, new Vector3(0, -6, 0));
            Assert.Equal(k, General.KidsScore);
            Assert.Equal(TargetOf(piece), piece.transform.localPosition);
        }
        // Four pieces in: no celebration yet.
        run.Run(0.5f);
        Assert.Empty(Tyres(run));
        Assert.Equal(0, Count(run, "sfx/cheer"));
        Assert.Equal(4, General.KidsScore);
        Assert.Equal(0, General.HighScore);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_fifth_snap_rains_five_tyres_cheers_once_counts_a_success_and_slides_the_vehicle_off(int seed)
    {
        using var run = Start("9", seed);
        run.Run(1f);
        for (int k = 1; k <= 4; k++) Place(run, Piece(run, "9", k));

        var last = Piece(run, "9", 5);
        run.Host.PressWorld(last.transform.position);
        run.Step();
        run.Host.MoveWorld(SpotInWorld(last));
        while (!Parts(last).TargetHit) run.Step();

        // The frame of the fifth snap.
        var tyres = Tyres(run);
        Assert.Equal(5, tyres.Length);
        foreach (var t in tyres)
        {
            var p = t.transform.position;
            Assert.InRange(p.X, -8f, 7f);
            Assert.InRange(p.Y, 8f, 11f);
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Y), p.Y);
            Assert.Equal(0f, p.Z);
            var s = t.transform.localScale;
            Assert.Equal(s.X, s.Y);
            Assert.InRange(s.X, 0.5f, 1f);
            Assert.Equal(1f, s.Z);
            Assert.Equal(s.X * 0.5f, t.GetComponent<Rigidbody2D>()!.gravityScale);
        }
        Assert.Equal(1, Count(run, "sfx/cheer"));
        Assert.Equal(0, General.KidsScore);
        Assert.Equal(1, General.HighScore);
        var controller = run.Find("PuzzleController").GetComponent<PuzzleScript>()!;
        Assert.True(controller.IsTiming);

        run.Host.ReleaseWorld(SpotInWorld(last));
        run.Run(1.5f);
        // Still one celebration, and the finished vehicle is on its way left with its pieces.
        Assert.Equal(5, Tyres(run).Length);
        Assert.Equal(1, Count(run, "sfx/cheer"));
        Assert.Equal(1, General.HighScore);
        var outline = run.Find("character9_shadow");
        Assert.True(outline.transform.position.X < -1f);
        Assert.Equal(0f, outline.transform.position.Y);
        for (int k = 1; k <= 5; k++)
            AssertNear(SpotInWorld(Piece(run, "9", k)), Piece(run, "9", k).transform.position);
        // The template itself stays where it waits.
        Assert.Equal(new Vector3(-30, 0, 0), run.Find("tire").transform.position);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_raining_tyres_fall_into_view_and_land_on_the_floor_without_falling_through()
    {
        using var run = Start("9");
        run.Run(1f);
        for (int k = 1; k <= 5; k++) Place(run, Piece(run, "9", k));
        var tyres = Tyres(run);
        Assert.Equal(5, tyres.Length);
        var floor = run.Find("floor");
        float floorTop = floor.transform.position.Y + floor.GetComponent<BoxCollider2D>()!.size.Y / 2;
        var lowest = tyres.ToDictionary(t => t, t => float.MaxValue);
        // Until just before the hand-over (the countdown started with the release frame's time already counted).
        for (int i = 0; i < 60 * 39 / 10; i++)
        {
            run.Step();
            foreach (var t in tyres) lowest[t] = MathF.Min(lowest[t], t.transform.position.Y);
        }
        foreach (var t in tyres)
        {
            float radius = t.GetComponent<CircleCollider2D>()!.radius * t.transform.localScale.X;
            Assert.True(lowest[t] > floorTop + radius * 0.5f, $"a tyre sank to {lowest[t]} (floor top {floorTop})");
            Assert.InRange(t.transform.position.X, -12f, 12f);
            Assert.True(t.transform.position.Y < 7f, "a tyre is still above the view");
        }
        // The bigger, faster ones have come down to the floor.
        Assert.Contains(tyres, t => lowest[t] < floorTop + 1.5f);
        Assert.Empty(run.Errors);
    }

    /// <summary>Records, at the end of every frame's work, which scene has been asked for.</summary>
    public sealed class SceneRequestProbe : Behaviour
    {
        public readonly List<string?> requests = new();
        protected override void LateUpdate() => requests.Add(world!.scenes!.pendingScene);
    }

    /// <summary>Two vehicles with a drive and every one without (from the catalogue): the wheel
    /// stands in view only for a drive.</summary>
    public static IEnumerable<object[]> HandOvers() =>
        new[] { "9", "1" }.Concat(Zorbel.Testing.VehicleFacts.notDriving)
            .Select(id => Zorbel.Testing.VehicleFacts.all.Single(v => v.id == id).drives
                ? new object[] { id, -5f, "TestCar" } : new object[] { id, -10f, "Main" });

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void The_wheel_stands_by_vehicle_and_exactly_4_s_after_completion_the_next_frame_hands_over(string car, float wheelY, string next)
    {
        using var run = Start(car);
        Assert.Equal(new Vector3(0, wheelY, 0), run.Find("volante").transform.position);
        run.Run(1f);
        for (int k = 1; k <= 4; k++) Place(run, Piece(run, car, k));
        var last = Piece(run, car, 5);
        run.Host.PressWorld(last.transform.position);
        run.Step();
        run.Host.MoveWorld(SpotInWorld(last));
        while (!Parts(last).TargetHit) run.Step();
        var controller = run.Find("PuzzleController").GetComponent<PuzzleScript>()!;
        Assert.True(controller.IsTiming);
        Assert.Equal(0.0, controller.timer);

        var probe = run.Find("PuzzleController").AddComponent<SceneRequestProbe>();
        // Quarter-second frames add up exactly: at 4.0 s the countdown has not handed over.
        for (int i = 0; i < 16; i++) run.Step(0.25f);
        Assert.Equal(4.0, controller.timer);
        Assert.All(probe.requests, r => Assert.Null(r));

        run.Step(0.25f);
        Assert.Equal(next, probe.requests[^1]);
        // Whichever of the two scenes this build already has: it was loaded, or it was asked for and is missing.
        if (ContentStore.Locate().SceneNames().Contains(next)) Assert.Equal(next, run.Scene);
        else Assert.All(run.Errors, e => Assert.Contains($"there is no scene named '{next}'", e));
    }

    public static IEnumerable<object[]> AllVehicles() => Enumerable.Range(1, 34).Select(n => new object[] { n.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    /// <summary>
    /// Every puzzle can be finished as a child would: each piece is pressed where it lies after the
    /// fly-out (so its collider is there and no other piece's is on top of it) and held on its spot.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllVehicles))]
    public void Every_vehicle_can_be_played_to_the_end(string car)
    {
        using var run = Start(car);
        run.Run(1f);
        for (int k = 1; k <= 5; k++)
        {
            var piece = Piece(run, car, k);
            Assert.Equal(new Vector3(Spots[k - 1], 0), piece.transform.position);
            Assert.Same(piece, run.World.pointer.HitTest(run.Host.WorldToScreen(piece.transform.position)));
            Place(run, piece);
            Assert.Equal(TargetOf(piece), piece.transform.localPosition);
        }
        Assert.Equal(1, General.HighScore);
        Assert.Equal(0, General.KidsScore);
        Assert.Equal(5, Tyres(run).Length);
        Assert.Equal(1, Count(run, "sfx/cheer"));
        Assert.Equal(5, Count(run, "sfx/click"));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// How far from its spot, in window pixels, a held piece still snaps in: for every piece of
    /// every puzzle, at window sizes with different pictures (450, 720 and 1080 pixels high; 800 x
    /// 600 draws the 800 x 450 picture between bars). Each piece is held at a point on a ray from
    /// its spot (a different direction for each piece) with the pointer on it, a quarter of a
    /// scaled pixel closer each frame, until it snaps. About 64 pixels of every 720 of the
    /// picture's height, so never less than 38 pixels in the smallest picture.
    /// </summary>
    [Theory]
    [InlineData(800, 450)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_held_piece_snaps_in_within_about_60_pixels_per_720_of_picture_in_every_puzzle(int width, int height)
    {
        using var run = new GameRun(width: width, height: height);
        float picture = MathF.Min(height, width * 9f / 16f), k = picture / 720f;
        for (int n = 1; n <= 34; n++)
        {
            string car = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            General.ActualCar = car;
            run.Host.Load("Puzzle");
            run.Run(1f);
            for (int i = 1; i <= 5; i++)
            {
                var piece = Piece(run, car, i);
                var parts = Parts(piece);
                var camera = run.World.mainCamera!;
                var spot = run.Host.WorldToScreen(SpotInWorld(piece));
                float angle = (n * 5 + i) * 1.1f;
                var ray = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                run.Host.PressWorld(piece.transform.position);
                run.Step();
                Assert.Same(piece, run.World.pointer.pressedObject);
                float reach = float.NaN;
                for (float r = 72 * k; r > 48 * k; r -= 0.25f * k)
                {
                    var at = spot + ray * r;
                    var world = camera.ScreenToWorldPoint(new Vector3(at, 0));
                    piece.transform.position = world with { Z = 0 };
                    run.Host.MoveScreen(at);
                    run.Step();
                    if (parts.TargetHit) { reach = r; break; }
                }
                run.Host.Release();
                run.Step();
                Assert.True(reach / k is >= 62f and <= 66f && reach >= 38f, $"vehicle {car} piece {i} at {width}x{height}: snaps within {reach:F1} px, {reach / k:F1} per 720 of picture");
            }
            Assert.Equal(1, General.HighScore);
            General.HighScore = 0;
        }
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The wide reach takes nothing a child did not aim at. In every puzzle, once the pieces are
    /// laid out none lies within reach of a spot it could snap into (its own, or a free look-alike's:
    /// pressed, it would jump in at once); and each piece carried in a quick straight line (a third
    /// of a second) from where it lies to its own spot, in the order 1 to 5, ends placed either on
    /// its own spot or on the spot of a piece that looks just the same, never on another.
    /// </summary>
    [Fact]
    public void Carried_straight_to_its_spot_every_piece_lands_there_or_on_its_look_alikes_spot()
    {
        using var run = new GameRun();
        for (int n = 1; n <= 34; n++)
        {
            string car = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            General.ActualCar = car;
            run.Host.Load("Puzzle");
            run.Run(1f);
            var pieces = Enumerable.Range(1, 5).Select(i => Piece(run, car, i)).ToArray();
            foreach (var p in pieces)
                foreach (var q in pieces.Where(q => q == p || q.GetComponent<SpriteRenderer>()!.sprite == p.GetComponent<SpriteRenderer>()!.sprite))
                {
                    float d = Vector3.Distance(p.transform.localPosition, TargetOf(q));
                    Assert.True(d > 0.2f * 1.5f, $"vehicle {car}: {p.name} lies {d:F2} from the spot of {q.name} after the lay-out");
                }
            foreach (var p in pieces)
            {
                var spots = pieces.Select(q => (q, spot: TargetOf(q))).ToArray();
                var own = TargetOf(p);
                run.Drag(p.transform.position, SpotInWorld(p), frames: 20);
                for (int i = 0; i < 30 && !Parts(p).TargetHit; i++)
                {
                    run.Host.PressWorld(p.transform.position);
                    run.Step();
                    run.Host.MoveWorld(p.transform.parent!.TransformPoint(TargetOf(p)));
                    run.Run(0.3f);
                    run.Host.Release();
                    run.Step();
                }
                Assert.True(Parts(p).TargetHit, $"vehicle {car}: {p.name} was not placed");
                var landed = spots.Single(s => Vector3.Distance(s.spot, p.transform.localPosition) < 1e-4f).q;
                if (landed != p) Assert.Same(p.GetComponent<SpriteRenderer>()!.sprite, landed.GetComponent<SpriteRenderer>()!.sprite);
                Assert.Equal(own, landed == p ? TargetOf(p) : TargetOf(landed));
            }
            Assert.Equal(1, General.HighScore);
            General.HighScore = 0;
        }
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Look-alike pieces share their spots. A piece carried onto another piece's spot and held
    /// there snaps in if the two look the same and that spot is still free; its twin then belongs
    /// where it did.
    /// </summary>
    [Theory]
    [InlineData("9", 4, 5, false, true)]     // the big truck's wheels, either way round
    [InlineData("9", 5, 4, false, true)]
    [InlineData("1", 4, 5, false, true)]
    [InlineData("29", 5, 4, false, true)]    // wheels drawn one pixel apart
    [InlineData("9", 4, 5, true, false)]     // the twin's spot is taken already
    [InlineData("10", 4, 5, false, false)]   // a big and a small wheel
    [InlineData("9", 1, 2, false, false)]    // the trailer is not the cab
    public void A_piece_snaps_into_the_free_spot_of_its_look_alike_and_the_twin_takes_its_place(string car, int moved, int other, bool otherPlacedFirst, bool snaps)
    {
        using var run = Start(car);
        run.Run(1f);
        var piece = Piece(run, car, moved);
        var twin = Piece(run, car, other);
        var own = TargetOf(piece);
        var theirs = TargetOf(twin);
        if (otherPlacedFirst) Place(run, twin);

        var there = SpotInWorld(twin);
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        // Up, across above the vehicle and down, so that it does not pass over its own spot on the way.
        run.Host.MoveWorld(piece.transform.position with { Y = 6 });
        run.Run(0.5f);
        run.Host.MoveWorld(there with { Y = 6 });
        run.Run(0.5f);
        run.Host.MoveWorld(there);
        for (int i = 0; i < 60 && !Parts(piece).TargetHit; i++) run.Step();
        Assert.Equal(snaps, Parts(piece).TargetHit);
        run.Host.ReleaseWorld(there);
        run.Step();
        if (!snaps)
        {
            Assert.Equal(own, TargetOf(piece));
            Assert.Equal(otherPlacedFirst ? 1 : 0, General.KidsScore);
            AssertNear(there, piece.transform.position, 0.01f);
            return;
        }
        Assert.Equal(theirs, piece.transform.localPosition);
        Assert.Equal(theirs, TargetOf(piece));
        Assert.Equal(theirs, new Vector3(Parts(piece).finalPosition, 0));
        Assert.Equal(theirs, Parts(piece).hit!.transform.localPosition);
        Assert.Equal(1, General.KidsScore);
        // The twin now belongs where the first one came from: held on its old spot it follows on.
        Assert.Equal(own, TargetOf(twin));
        Place(run, twin);
        Assert.Equal(own, twin.transform.localPosition);
        Assert.Equal(2, General.KidsScore);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// A piece taken while the lay-out still flies it (or before it has left its spot) stops
    /// flying and stays under the finger, and it does not count while that press lasts; let go
    /// and taken again, it is a loose piece like any other; once in, it stays in.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]   // still waiting on the outline
    [InlineData(0.2f)]    // just setting off
    [InlineData(0.45f)]   // half way
    public void A_piece_taken_during_the_lay_out_stops_flying_and_is_not_counted_on_the_spot_it_started_from(float pressAt)
    {
        using var run = Start("9");
        run.Run(pressAt - 1f / 60f);
        // Whichever piece is drawn on top where piece 3 lies: the finger holds it there.
        var held = Piece(run, "9", 3).transform.position with { Z = 0 };
        run.Host.PressWorld(held);
        run.Step();
        var piece = run.World.pointer.pressedObject!;
        var parts = Parts(piece);
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            Assert.False(parts.TargetHit, $"{piece.name} snapped in {i + 1} frames after it was taken at {pressAt} s");
        }
        // Under the finger, not where the lay-out would have taken it.
        AssertNear(held, piece.transform.position, 0.05f);
        Assert.Equal(0, Tween.Count(piece));
        Assert.Equal(0, General.KidsScore);
        // The others flew out as usual.
        for (int k = 1; k <= 5; k++)
            if (Piece(run, "9", k) != piece) Assert.Equal(new Vector3(Spots[k - 1], 0), Piece(run, "9", k).transform.position);
        run.Host.ReleaseWorld(held);
        run.Run(0.5f);
        AssertNear(held, piece.transform.position, 0.05f);
        Assert.False(parts.TargetHit);

        // Taken again and held on its spot, it snaps in, and stays.
        Place(run, piece);
        run.Run(1f);
        Assert.Equal(TargetOf(piece), piece.transform.localPosition);
        Assert.Equal(1, General.KidsScore);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Over_many_snaps_the_mascot_reacts_with_each_of_its_three_states_about_equally_often()
    {
        using var run = new GameRun(seed: 7);
        var counts = Reactions.ToDictionary(r => r, _ => 0);
        for (int visit = 0; visit < 30; visit++)
        {
            General.ActualCar = "9";
            run.Host.Load("Puzzle");
            run.Run(1f);
            for (int k = 1; k <= 5; k++)
            {
                var piece = Piece(run, "9", k);
                run.Host.PressWorld(piece.transform.position);
                run.Step();
                piece.transform.localPosition = TargetOf(piece);
                run.Step();
                Assert.True(Parts(piece).TargetHit);
                counts[BoyState(run)]++;
                run.Host.Release();
                run.Step();
            }
        }
        // 150 snaps: about 50 each.
        foreach (var (state, n) in counts) Assert.InRange(n, 35, 65);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Reactions_play_through_and_the_mascot_goes_back_to_idle()
    {
        using var run = Start("9");
        run.Run(1f);
        var animator = run.Find("Boy").GetComponent<Animator>()!;
        Assert.Equal("Boy-Idle", animator.currentState);
        foreach (var state in Reactions.Append("Boy-Direction"))
        {
            animator.Play(state);
            run.Step();
            Assert.Equal(state, animator.currentState);
            run.Run(2f);
            Assert.Equal("Boy-Idle", animator.currentState);
        }
    }
}
