using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>The menu of "Main": page buttons, mascot, swipe paging, vehicle buttons, music keeper.</summary>
public class MenuTests
{
    static readonly string[] Reactions = ["Boy-Yess", "Boy-Dance", "Boy-Direction"];

    /// <summary>A run with the title already played, so the menu alone is on screen.</summary>
    static GameRun Menu(float? menuPositionX = null)
    {
        var run = new GameRun();
        General.LoadingScreen = false;
        if (menuPositionX is float x) General.MenuPositionX = x;
        run.Host.Load("Main");
        run.Step();
        return run;
    }

    static GameObject Cube(GameRun run) => run.Find("Cube");
    static float LocalX(GameRun run) => Cube(run).transform.localPosition.X;
    static float WorldX(GameRun run) => Cube(run).transform.position.X;
    static DragPanel Drag(GameRun run) => Cube(run).GetComponent<DragPanel>()!;

    /// <summary>The strip's local x for a given world x (through its parent).</summary>
    static float LocalFor(GameRun run, float worldX) =>
        Cube(run).transform.parent!.InverseTransformPoint(new Vector3(worldX, 0, 0)).X;

    /// <summary>The world centre of an object's collider.</summary>
    static Vector3 Centre(GameObject go)
    {
        var c = go.GetComponent<Collider2D>()!;
        return go.transform.TransformPoint(new Vector3(c.offset, 0));
    }

    static void Tap(GameRun run, string button)
    {
        var p = Centre(run.Find(button));
        run.Host.PressWorld(p);
        run.Step();
        run.Host.ReleaseWorld(p);
        run.Step();
    }

    static int Slides(GameRun run) => run.World.audio.playLog.Count(e => e.clip == "sfx/slide");

    /// <summary>A point on the strip between the two rows of vehicle buttons: the strip itself gets the press.</summary>
    static readonly Vector3 OnStrip = new(0, 0, 0);

    // ---- page buttons ------------------------------------------------------------------------

    [Fact]
    public void The_strip_opens_on_the_first_page_at_world_x_20()
    {
        using var run = Menu();
        Assert.Equal(1000f, LocalX(run), 3);
        Assert.Equal(20f, WorldX(run), 3);
        Assert.Equal(0, General.ActualMainPage);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Local_and_world_limits_describe_the_same_strip()
    {
        using var run = Menu();
        // The first page 1000 is the swipe's right end 20. The page limit −3400 lies between the
        // last two pages (−44 and −60), so "next" stops on −60, two units from the swipe's left end.
        Assert.Equal(1000f, LocalFor(run, 20f), 3);
        Assert.True(LocalFor(run, -44f) > -3400f && LocalFor(run, -60f) < -3400f);
        Assert.InRange(LocalFor(run, -48.75f), -3401f, -3399f);
    }

    [Fact]
    public void Next_walks_every_page_to_the_last_and_back_returns_to_the_first()
    {
        using var run = Menu();
        var seen = new List<float> { WorldX(run) };
        for (int i = 0; i < 10; i++)
        {
            Tap(run, "next");
            run.Run(0.6f);
            seen.Add(WorldX(run));
        }
        // 20, 4, −12, −28, −44 are inside the limit; −60 is the last page; further presses do nothing.
        var expected = new[] { 20f, 4f, -12f, -28f, -44f, -60f, -60f, -60f, -60f, -60f, -60f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 2);
        Assert.Equal(5, General.ActualMainPage); // presses beyond the limit are not counted
        Assert.Equal(5, Slides(run));

        for (int i = 0; i < 10; i++) { Tap(run, "back"); run.Run(0.6f); }
        Assert.Equal(20f, WorldX(run), 2);
        Assert.Equal(1000f, LocalX(run), 1);
        Assert.Equal(0, General.ActualMainPage);
        Assert.Equal(10, Slides(run));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_vehicle_button_is_wholly_on_screen_on_some_page_within_the_swipe_range()
    {
        // Pages 0 to 5 stand at world x 20 … −60, all within the swipe's ends (20, −62).
        using var run = Menu();
        var cars = Enumerable.Range(1, 34).Select(i => "car_" + i).ToHashSet();
        var shown = new HashSet<string>();
        for (int page = 0; page < 6; page++)
        {
            foreach (Transform t in Children(Cube(run).transform))
            {
                var r = t.gameObject.GetComponent<SpriteRenderer>()!;
                Assert.NotNull(r.sprite);
                var p = t.position; var s = r.worldSize;
                if (p.X - s.X / 2 >= -10 && p.X + s.X / 2 <= 10 && p.Y - s.Y / 2 >= -5.625f && p.Y + s.Y / 2 <= 5.625f)
                    shown.Add(t.gameObject.name);
            }
            Tap(run, "next");
            run.Run(0.6f);
        }
        Assert.Equal(cars.OrderBy(n => n), shown.OrderBy(n => n));
    }

    static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }

    [Theory]
    [InlineData("back", 1000f)]   // the first page: the limit is strict
    [InlineData("next", -3400f)]  // exactly at the last limit: strict too
    [InlineData("next", -3500f)]
    [InlineData("next", -3700f)]  // the swipe's end side of the last page
    public void A_page_button_beyond_its_limit_does_not_move_but_the_mascot_reacts(string button, float localX)
    {
        using var run = Menu(localX);
        var before = Cube(run).transform.position;
        for (int seed = 0; seed < 6; seed++)
        {
            Rng.Seed(seed);
            int draw = Rng.Range(0, 3);
            Rng.Seed(seed);
            Tap(run, button);
            Assert.Equal(Reactions[draw], run.Find("Boy").GetComponent<Animator>()!.currentState);
        }
        run.Run(1f);
        Assert.Equal(before, Cube(run).transform.position);
        Assert.Equal(localX, General.MenuPositionX);
        Assert.Equal(0, General.ActualMainPage);
        Assert.Equal(0, Slides(run));
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("next", -16f, 1)]
    [InlineData("back", 16f, -1)]
    public void A_page_move_slides_16_world_units_and_saves_the_position_on_completion(string button, float move, int page)
    {
        using var run = Menu(-400f);
        float start = WorldX(run);
        Tap(run, button);
        Assert.Equal(page, General.ActualMainPage);
        Assert.Equal(-400f, General.MenuPositionX);   // not saved before the move completes
        var slide = Assert.Single(run.World.audio.playLog, e => e.clip == "sfx/slide");
        Assert.Equal("point", slide.kind);
        run.Run(0.2f);
        float mid = WorldX(run);
        Assert.True(mid != start && mid != start + move, "the move takes time");
        run.Run(0.4f);
        Assert.Equal(start + move, WorldX(run), 3);
        Assert.Equal(LocalX(run), General.MenuPositionX);
        Assert.Equal(0f, Cube(run).transform.position.Y - run.Find("Menu").transform.position.Y, 4);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_second_next_during_a_move_adds_no_page_but_counts_and_sounds()
    {
        using var run = Menu();
        Tap(run, "next");
        run.Run(0.15f);
        Tap(run, "next");
        run.Run(1f);
        Assert.Equal(4f, WorldX(run), 2);
        Assert.Equal(2, General.ActualMainPage);
        Assert.Equal(2, Slides(run));
        Assert.Equal(LocalX(run), General.MenuPositionX);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_other_page_button_during_a_move_stops_it_and_moves_16_from_there()
    {
        using var run = Menu(-400f);
        float start = WorldX(run);
        Tap(run, "next");
        run.Run(0.15f);
        float where = WorldX(run);
        Assert.InRange(where, start - 12f, start - 1f);
        Tap(run, "back");
        run.Run(1f);
        // The back move started from where the next move stood when it was stopped: on its path,
        // at most one frame (under 1 unit at full speed) past the point seen before the press.
        Assert.True(WorldX(run) > where + 15f && WorldX(run) < where + 16.01f, $"stood at {where}, ended at {WorldX(run)}");
        Assert.Equal(0, General.ActualMainPage);
        Assert.Equal(LocalX(run), General.MenuPositionX);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_position_is_restored_on_the_next_load_of_Main_and_the_page_count_restarts()
    {
        using var run = Menu();
        Tap(run, "next"); run.Run(0.6f);
        Tap(run, "next"); run.Run(0.6f);
        Assert.Equal(2, General.ActualMainPage);
        float saved = General.MenuPositionX;
        Assert.Equal(-12f, WorldX(run), 2);

        // A third move is cut short by leaving the scene: the position saved before it stays.
        Tap(run, "next");
        run.Run(0.1f);
        Scenes.LoadScene("Main");
        run.Step();
        run.Step();
        Assert.Equal(saved, General.MenuPositionX);
        Assert.Equal(saved, LocalX(run));
        Assert.Equal(-12f, WorldX(run), 2);
        Assert.Equal(0, General.ActualMainPage);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_mascot_greets_when_the_menu_opens_and_hello_greets_again()
    {
        using var run = Menu();
        var boy = run.Find("Boy");
        var animator = boy.GetComponent<Animator>()!;
        Assert.Equal("Boy-Hello", animator.currentState);
        foreach (var state in new[] { "Boy-Hello", "Boy-Yess", "Boy-Dance", "Boy-Direction" })
            Assert.Contains(animator.states, s => s.name == state);
        Tap(run, "next");
        Assert.NotEqual("Boy-Hello", animator.currentState);
        boy.GetComponent<BoyScript>()!.hello();
        Assert.Equal("Boy-Hello", animator.currentState);
    }

    [Fact]
    public void The_mascot_does_not_greet_outside_Main()
    {
        using var run = new GameRun("Start");
        var go = new GameObject("Boy");
        var animator = go.AddComponent<Animator>();
        go.AddComponent<BoyScript>();
        run.Step();
        Assert.Equal("", animator.currentState);
    }

    // ---- swipe ---------------------------------------------------------------------------------

    /// <summary>Presses the strip, moves the pointer by the given world offsets one frame each, optionally releases.</summary>
    static void Gesture(GameRun run, Vector3 from, IEnumerable<Vector3> steps, bool release = true)
    {
        var p = from;
        run.Host.PressWorld(p);
        run.Step();
        foreach (var d in steps)
        {
            p += d;
            run.Host.MoveWorld(p);
            run.Step();
        }
        if (release) { run.Host.ReleaseWorld(p); run.Step(); }
    }

    static IEnumerable<Vector3> Repeat(Vector3 d, int n) => Enumerable.Repeat(d, n);

    [Fact]
    public void The_strip_follows_the_finger_sideways_and_glides_10_after_the_lift()
    {
        using var run = Menu(200f);
        float start = WorldX(run), y = Cube(run).transform.position.Y, z = Cube(run).transform.position.Z;
        Gesture(run, OnStrip, Repeat(new Vector3(-0.5f, 0.05f, 0), 6), release: false);
        Assert.Equal(start - 3f, WorldX(run), 1);
        Assert.Equal(y, Cube(run).transform.position.Y, 4);   // keeps its height and depth
        Assert.Equal(z, Cube(run).transform.position.Z, 4);
        Assert.True(Drag(run).direction <= -0.99f);
        float lifted = WorldX(run);
        run.Host.ReleaseWorld(OnStrip + new Vector3(-3f, 0.3f, 0));
        run.Step();
        Assert.Equal(1, Slides(run));
        run.Run(2.1f);
        Assert.Equal(lifted - 10f, WorldX(run), 2);
        Assert.Equal(LocalX(run), General.MenuPositionX);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_finger_held_still_for_a_frame_before_lifting_starts_no_glide()
    {
        using var run = Menu(200f);
        Gesture(run, OnStrip, Repeat(new Vector3(-0.5f, 0, 0), 6).Append(Vector3.Zero));
        Assert.Equal(0f, Drag(run).direction);
        float x = WorldX(run);
        run.Run(2.5f);
        Assert.Equal(x, WorldX(run));
        Assert.Equal(0, Slides(run));
    }

    [Theory]
    [InlineData(0.5f, 1f)]    // right, then steeply up
    [InlineData(-0.5f, -1f)]  // left, then steeply down
    [InlineData(0.5f, -0.95f)]
    public void A_mainly_vertical_drag_keeps_the_last_horizontal_direction(float dx, float steepY)
    {
        using var run = Menu(-600f);
        Gesture(run, OnStrip, Repeat(new Vector3(dx, 0, 0), 4), release: false);
        float direction = Drag(run).direction;
        Assert.Equal(MathF.Sign(dx), direction, 3);
        // 30 degrees or more from horizontal: |dy| / length >= 0.5.
        var p = OnStrip + new Vector3(4 * dx, 0, 0);
        for (int i = 0; i < 4; i++)
        {
            p += new Vector3(0.3f * MathF.Sign(dx), steepY, 0);
            run.Host.MoveWorld(p);
            run.Step();
            Assert.Equal(direction, Drag(run).direction);
        }
        float x = WorldX(run);
        run.Host.ReleaseWorld(p);
        run.Step();
        run.Run(2.1f);
        Assert.Equal(x + 10f * MathF.Sign(dx), WorldX(run), 2);
    }

    [Theory]
    [InlineData(1000f, 1f)]    // from the first page (world 20) to the right, past 25
    [InlineData(-3700f, -1f)]  // from near the left end to the left, past −62
    public void Dragging_past_an_end_freezes_the_strip_and_clears_the_direction(float localX, float sign)
    {
        using var run = Menu(localX);
        var p = OnStrip;
        run.Host.PressWorld(p);
        run.Step();
        float last = WorldX(run);
        bool froze = false;
        for (int i = 0; i < 40; i++)
        {
            p += new Vector3(0.4f * sign, 0, 0);
            run.Host.MoveWorld(p);
            run.Step();
            float x = WorldX(run);
            Assert.InRange(x, -62f, 25f);
            if (x == last && i > 0) { froze = true; Assert.Equal(0f, Drag(run).direction); }
            last = x;
        }
        Assert.True(froze);
        Assert.Equal(sign > 0 ? 25f : -62f, last, 0);
        run.Host.ReleaseWorld(p);
        run.Step();
        run.Run(2.5f);
        // No glide; held past the first page (up to 25) it springs back to it, at the left end it
        // stays where it froze, inside −62.
        Assert.Equal(sign > 0 ? 20f : last, WorldX(run), 3);
        Assert.Equal(0, Slides(run));
    }

    [Fact]
    public void A_release_past_the_first_page_starts_no_glide_and_springs_back_to_it()
    {
        // World x 22: the strip may follow the finger there (less than 25) but not glide (not less
        // than 20); let go there, it springs back to the first page.
        using var run = Menu(1000f);
        Gesture(run, OnStrip, Repeat(new Vector3(0.4f, 0, 0), 5));
        Assert.Equal(1f, Drag(run).direction, 3);
        run.Run(1f);
        Assert.Equal(20f, WorldX(run), 3);
        Assert.Equal(1000f, General.MenuPositionX, 1);
        Assert.Equal(0, Slides(run));
    }

    [Fact]
    public void A_quick_tap_after_a_right_swipe_glides_right_again()
    {
        using var run = Menu(-800f);
        Gesture(run, OnStrip, Repeat(new Vector3(0.5f, 0, 0), 4));
        run.Run(2.2f);
        float after = WorldX(run);
        Assert.InRange(after, -70f, 20f);
        // Press and release between two frames: the press on one frame, the release on the next,
        // no drag step in between, so the direction of the swipe is reused.
        run.Host.PressWorld(OnStrip);
        run.Host.ReleaseWorld(OnStrip);
        run.Step();
        Assert.Equal(1, Slides(run));
        run.Step();
        Assert.Equal(2, Slides(run));
        run.Run(2.2f);
        Assert.Equal(after + 10f, WorldX(run), 2);
    }

    [Theory]
    [InlineData(14f, 20f)]   // the glide ends at 24: springs back to 20
    [InlineData(10f, 20f)]   // ends at 20 exactly: stays
    [InlineData(-55f, -62f)] // a left glide ends at −65: springs back to −62
    [InlineData(-50f, -62f)] // ends at −60: stays
    public void A_glide_past_an_end_springs_back_to_it(float startX, float endX)
    {
        using var run = Menu();
        float sign = endX > 0 ? 1f : -1f;
        Cube(run).transform.position = new Vector3(startX, Cube(run).transform.position.Y, Cube(run).transform.position.Z);
        Drag(run).direction = sign;
        run.Host.PressWorld(OnStrip);
        run.Host.ReleaseWorld(OnStrip);
        run.Step();
        float saved = General.MenuPositionX;
        for (int i = 0; i < 200 && General.MenuPositionX == saved; i++) run.Step();
        float glideEnd = startX + 10f * sign;
        Assert.Equal(glideEnd, WorldX(run), 2);
        Assert.Equal(LocalX(run), General.MenuPositionX);
        bool springs = sign > 0 ? glideEnd > endX + 0.01f : glideEnd < endX - 0.01f;
        run.Step();
        Assert.Equal(springs, Tween.IsRunning(Cube(run)));
        run.Run(0.6f);
        Assert.Equal(springs ? endX : glideEnd, WorldX(run), 3);
        Assert.False(Tween.IsRunning(Cube(run)));
        Assert.Equal(LocalX(run), General.MenuPositionX);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_glide_replaces_a_running_page_move()
    {
        using var run = Menu(600f);
        Drag(run).direction = -1f;
        Tap(run, "next");
        run.Run(0.1f);
        run.Host.PressWorld(OnStrip);
        run.Host.ReleaseWorld(OnStrip);
        run.Step();                      // the press; the release comes with the next frame
        float where = WorldX(run);
        run.Run(2.2f);
        Assert.InRange(WorldX(run), where - 10f - 0.8f, where - 10f + 0.01f);
        Assert.Equal(LocalX(run), General.MenuPositionX);
    }

    [Fact]
    public void Buttons_on_the_strip_win_the_press_over_the_strip()
    {
        using var run = Menu();
        foreach (var name in new[] { "car_1", "car_2", "car_4", "next", "back", "Boy" })
        {
            var screen = run.Host.WorldToScreen(Centre(run.Find(name)));
            Assert.Equal(name, run.World.pointer.HitTest(screen)?.name);
        }
        Assert.Equal("Cube", run.World.pointer.HitTest(run.Host.WorldToScreen(OnStrip))?.name);
    }

    // ---- car buttons ---------------------------------------------------------------------------

    public static IEnumerable<object[]> CarIds() => Enumerable.Range(1, 34).Select(i => new object[] { i.ToString(System.Globalization.CultureInfo.InvariantCulture) });

    [Theory]
    [MemberData(nameof(CarIds))]
    public void Pressing_a_vehicle_button_chooses_it_and_opens_the_puzzle(string id)
    {
        using var run = Menu();
        // Page the strip with "next" until the button is on screen.
        for (int i = 0; i < 7 && MathF.Abs(run.Find("Cube/car_" + id).transform.position.X) > 7f; i++)
        {
            Tap(run, "next");
            run.Run(0.6f);
        }
        var recorder = SceneRequestRecorder.Attach();
        General.KidsScore = 3;
        run.Host.PressWorld(run.Find("Cube/car_" + id).transform.position);
        run.Step();
        Assert.Equal(id, General.ActualCar);
        Assert.Equal(0, General.KidsScore);
        Assert.Equal("Puzzle", recorder.requests.FirstOrDefault());
        // The puzzle of that vehicle opens.
        Assert.Equal("Puzzle", run.Scene);
        run.Step();
        Assert.Equal(id, General.ActualCar);
        run.Find("character" + id + "_shadow");
        Assert.Empty(run.Errors);
    }

    // ---- music and home ------------------------------------------------------------------------

    [Fact]
    public void Ten_loads_of_a_scene_with_music_leave_one_music_object_the_first_still_playing()
    {
        using var run = new GameRun("Start");
        run.Step();
        var first = run.Find("song");
        var source = first.GetComponent<AudioSource>()!;
        Assert.True(source.isPlaying);
        for (int i = 0; i < 10; i++)
        {
            Scenes.LoadScene("Main");
            run.Step();
            run.Step();
            Assert.Single(run.World.rootObjects, o => o.name == "song");
            Assert.Same(first, run.Find("song"));
        }
        Assert.True(source.isPlaying);
        Assert.Single(run.World.audio.playLog, e => e.clip == "music/theme");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_home_button_in_a_puzzle_with_three_pieces_placed_returns_to_the_menu_with_none_counted()
    {
        using var run = Menu();
        Tap(run, "next");
        run.Run(0.6f);
        run.Host.PressWorld(Centre(run.Find("Cube/car_9")));
        run.Step();
        run.Host.Release();
        run.Step();
        Assert.Equal("Puzzle", run.Scene);
        run.Run(1f);   // the pieces fly to their spots
        for (int k = 1; k <= 3; k++)
        {
            var piece = run.Find("character9_" + k);
            var parts = piece.GetComponent<PartsScript>()!;
            var target = piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0));
            run.Host.PressWorld(piece.transform.position);
            run.Step();
            run.Host.MoveWorld(target);
            for (int i = 0; i < 120 && !parts.TargetHit; i++) run.Step();
            run.Host.ReleaseWorld(target);
            run.Step();
        }
        Assert.Equal(3, General.KidsScore);

        Tap(run, "home");
        Assert.Equal("Main", run.Scene);
        Assert.Equal(0, General.KidsScore);
        // The menu stands on the page it was left on; the page count starts again.
        Assert.Equal(4f, WorldX(run), 2);
        Assert.Equal(0, General.ActualMainPage);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_music_plays_on_from_the_splash_through_the_menu_and_the_puzzle_and_back()
    {
        using var run = new GameRun("Start");
        run.Step();
        var song = run.Find("song").GetComponent<AudioSource>()!;
        run.Run(4.1f);
        Assert.Equal("Main", run.Scene);
        General.LoadingScreen = false;
        foreach (var scene in new[] { "Puzzle", "Main", "Puzzle", "Main" })
        {
            Scenes.LoadScene(scene);
            run.Run(0.5f);
            Assert.Equal(scene, run.Scene);
            Assert.Same(song, run.Find("song").GetComponent<AudioSource>());
            Assert.True(song.isPlaying);
        }
        Assert.Single(run.World.audio.playLog, e => e.clip == "music/theme");
        Assert.Empty(run.Errors);
    }
}
