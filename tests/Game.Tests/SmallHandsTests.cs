using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>
/// The game played with imprecise hands: pointers that wander off the picture, taps inside one
/// frame, presses on what the title covers, swipes past the ends of the menu, a pedal pumped
/// during its fade, the music switched off.
/// </summary>
public sealed class SmallHandsTests : IDisposable
{
    readonly RecordingOpener _opener = new();

    public SmallHandsTests()
    {
        Platform.Reset();
        Platform.linkOpener = _opener;
        ParentalGate.isOn = false;   // the buttons act at once, as without the grown-ups' check (GateTests has them with it)
    }

    public void Dispose() { Platform.Reset(); ParentalGate.isOn = Settings.parentalGate; }

    public static readonly TheoryData<int, int> OddWindows = new() { { 2400, 1080 }, { 1920, 1200 }, { 1000, 1000 } };

    /// <summary>Window pixels (bottom-left origin) well outside the picture: in each bar, past each corner of the window.</summary>
    static IEnumerable<Vector2> FarPoints(int w, int h) =>
    [
        new(-400, h / 2f), new(w + 400, h / 2f), new(w / 2f, -300), new(w / 2f, h + 300),
        new(-50, -50), new(w + 50, h + 50), new(3, h / 2f), new(w / 2f, 3), new(w - 3, h - 3),
    ];

    /// <summary>The world rectangle the camera draws.</summary>
    static (float left, float right, float bottom, float top) View(GameRun run)
    {
        var cam = run.World.mainCamera!;
        var c = cam.transform.position;
        float hh = cam.orthographicSize, hw = hh * Camera.DesignAspect;
        return (c.X - hw, c.X + hw, c.Y - hh, c.Y + hh);
    }

    static void AssertInView(GameRun run, Vector3 p, string what)
    {
        var v = View(run);
        const float e = 1e-3f;
        Assert.True(p.X >= v.left - e && p.X <= v.right + e && p.Y >= v.bottom - e && p.Y <= v.top + e,
            $"{what} left the view: {p} outside x {v.left}..{v.right}, y {v.bottom}..{v.top}");
    }

    /// <summary>Presses an object, carries the pointer to a far screen point over some frames, holds there, releases.</summary>
    static void DragOff(GameRun run, GameObject go, Vector2 far, Vector3? grab = null)
    {
        var from = run.Host.WorldToScreen(grab ?? go.transform.position);
        run.Host.PressScreen(from);
        run.Step();
        Assert.Same(go, run.World.pointer.pressedObject);
        for (int i = 1; i <= 20; i++) { run.Host.MoveScreen(Vector2.Lerp(from, far, i / 20f)); run.Step(); }
        run.Run(0.5f);
        run.Host.ReleaseScreen(far);
        run.Step();
        run.Step();
    }

    // ---- the pointer stays on the picture ----------------------------------------------------

    [Theory]
    [MemberData(nameof(OddWindows))]
    public void A_dragged_puzzle_piece_stops_at_the_edge_of_the_picture(int w, int h)
    {
        foreach (var far in FarPoints(w, h))
        {
            using var run = new GameRun("Puzzle", width: w, height: h);
            General.ActualCar = "9";
            run.Step();
            run.Run(1f);
            // The piece nearest to where the finger goes, so that it does not pass its own spot on the way.
            var towards = run.World.mainCamera!.ScreenToWorldPoint(new Vector3(far, 0));
            var piece = Enumerable.Range(1, 5).Select(k => run.Find("character9_" + k))
                .OrderBy(p => Vector2.Distance(new Vector2(p.transform.position.X, p.transform.position.Y), new Vector2(towards.X, towards.Y)))
                .First();
            DragOff(run, piece, far);
            Assert.False(piece.GetComponent<PartsScript>()!.TargetHit, $"{piece.name} snapped on its way to {far}");
            AssertInView(run, piece.transform.position, $"{piece.name} dragged to {far}");
            // Still in reach: it can be pressed again where it lies (a little inside the edge).
            var p = piece.transform.position;
            var c = run.World.mainCamera!.transform.position;
            var inside = p + Vector3.Normalize(new Vector3(c.X - p.X, c.Y - p.Y, 0)) * 0.3f;
            Assert.Same(piece, run.World.pointer.HitTest(run.Host.WorldToScreen(inside)));
            Assert.Empty(run.Errors);
        }
    }

    [Theory]
    [MemberData(nameof(OddWindows))]
    public void A_dragged_letter_tile_stops_at_the_edge_of_the_picture(int w, int h)
    {
        using var run = new GameRun(width: w, height: h);
        General.WordsCurrentWord = 8;   // "ball"
        run.Host.Load("Words");
        run.Step();
        var tile = run.Find("letter_b_1");
        // Lifted out of the row of tiles first, then off to either side between the tiles and the
        // outlines (a tile that touches another or an outline lands on its own outline).
        float liftedY = run.Host.WorldToScreen(new Vector3(0, 1.5f, 0)).Y;
        foreach (var far in new[] { new Vector2(-400, liftedY), new Vector2(w + 400, liftedY), new Vector2(3, liftedY), new Vector2(w - 3, liftedY) })
        {
            var from = run.Host.WorldToScreen(tile.transform.position);
            run.Host.PressScreen(from);
            run.Step();
            Assert.Same(tile, run.World.pointer.pressedObject);
            var lifted = run.Host.WorldToScreen(new Vector3(tile.transform.position.X, 1.5f, 0));
            for (int i = 1; i <= 10; i++) { run.Host.MoveScreen(Vector2.Lerp(from, lifted, i / 10f)); run.Step(); }
            for (int i = 1; i <= 20; i++) { run.Host.MoveScreen(Vector2.Lerp(lifted, far, i / 20f)); run.Step(); }
            run.Host.ReleaseScreen(far);
            run.Step(); run.Step();
            AssertInView(run, tile.transform.position, $"the tile dragged to {far}");
            Assert.True(tile.GetComponent<Collider2D>()!.enabled, "the tile was placed on the way");
        }
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(OddWindows))]
    public void The_strip_follows_the_finger_only_to_the_edge_of_the_picture(int w, int h)
    {
        // From the third page (world −12) the finger goes far off to the left or the right: the
        // strip moves as if the finger had stopped at the picture's edge, 10 units from the middle.
        foreach (var (far, shift) in new[] { (new Vector2(-600, h / 2f), -10f), (new Vector2(w + 600, h / 2f), 10f) })
        {
            using var run = new GameRun(width: w, height: h);
            General.LoadingScreen = false;
            General.MenuPositionX = 1000f - 32f * 64f;
            run.Host.Load("Main");
            run.Step();
            var cube = run.Find("Cube");
            Assert.Equal(-12f, cube.transform.position.X, 3);
            run.Host.PressWorld(Vector3.Zero);
            run.Step();
            for (int i = 1; i <= 10; i++) { run.Host.MoveScreen(Vector2.Lerp(run.Host.WorldToScreen(Vector3.Zero), far, i / 10f)); run.Step(); }
            Assert.Equal(-12f + shift, cube.transform.position.X, 2);
        }
    }

    [Theory]
    [MemberData(nameof(OddWindows))]
    public void A_press_in_the_letterbox_bars_reaches_nothing(int w, int h)
    {
        using var run = new GameRun(width: w, height: h);
        General.LoadingScreen = false;
        run.Host.Load("Main");
        run.Step();
        var vp = Camera.Viewport(w, h);
        // The strip's collider runs far beyond the picture on both sides; the bars show none of it.
        var bars = new List<Vector2>();
        if (vp.x >= 2) bars.AddRange([new(vp.x / 2, h / 2f), new(w - vp.x / 2, h / 2f)]);
        if (vp.y >= 2) bars.AddRange([new(w / 2f, vp.y / 2), new(w / 2f, h - vp.y / 2)]);
        Assert.NotEmpty(bars);
        foreach (var p in bars) Assert.Null(run.World.pointer.HitTest(p));
        Assert.Equal("Cube", run.World.pointer.HitTest(run.Host.WorldToScreen(Vector3.Zero))?.name);
    }

    // ---- taps inside one frame -----------------------------------------------------------------

    [Theory]
    [InlineData("next", "page")]
    [InlineData("car_2", "puzzle")]
    [InlineData("music", "music")]
    public void A_tap_within_one_frame_reaches_the_menu_button(string button, string effect)
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        run.Step();
        var go = run.Find(button);
        var c = go.GetComponent<Collider2D>()!;
        var at = go.transform.TransformPoint(new Vector3(c.offset, 0));
        run.Host.PressWorld(at);
        run.Host.ReleaseWorld(at);
        run.Step();
        Assert.Same(go, run.World.pointer.pressedObject);   // pressed on this frame, released on the next
        run.Step();
        Assert.Null(run.World.pointer.pressedObject);
        switch (effect)
        {
            case "page": run.Run(0.6f); Assert.Equal(4f, run.Find("Cube").transform.position.X, 2); break;
            case "puzzle": Assert.Equal("Puzzle", run.Scene); Assert.Equal("2", General.ActualCar); break;
            case "music": Assert.False(run.Find("song").GetComponent<AudioSource>()!.isPlaying); break;
        }
    }

    // ---- the title covers the menu -----------------------------------------------------------

    [Theory]
    [InlineData(0.05f)]
    [InlineData(2f)]
    [InlineData(5.2f)]   // the title slides away from 5 s; sixteen taps take 0.64 s, before it ends at 6 s
    public void While_the_title_plays_every_press_lands_on_the_title_and_does_nothing(float at)
    {
        using var run = new GameRun("Main");
        run.Run(at, 0.02f);
        Assert.True(General.LoadingScreen);
        var buttons = new[] { "Cube/car_1", "Cube/car_5", "next", "back", "Boy", "volante1", "words", "tire1",
            "music", "rating", "share", "About_Zorbel", "Vorlane_Trains", "setting", "email", "amazon" };
        foreach (var name in buttons)
        {
            var go = run.Find(name);
            var c = go.GetComponent<Collider2D>()!;
            var p = go.transform.TransformPoint(new Vector3(c.offset, 0));
            Assert.Equal("title_cover", run.World.pointer.HitTest(run.Host.WorldToScreen(p))?.name);
            run.Host.PressWorld(p); run.Step(0.02f); run.Host.ReleaseWorld(p); run.Step(0.02f);
        }
        Assert.Equal("Main", run.Scene);
        Assert.Null(General.ActualCar);
        Assert.Empty(_opener.Opened);
        Assert.True(run.Find("song").GetComponent<AudioSource>()!.isPlaying);
        Assert.Equal(20f, run.Find("Cube").transform.position.X, 3);
        Assert.Equal(0, run.World.audio.playLog.Count(e => e.clip == "sfx/slide"));
        // The title still ends and the menu takes presses again.
        run.Run(7f - at, 0.02f);
        Assert.False(General.LoadingScreen);
        Assert.Equal("Cube", run.World.pointer.HitTest(run.Host.WorldToScreen(Vector3.Zero))?.name);
        Assert.Empty(run.Errors);
    }

    // ---- the menu comes to rest on a page ------------------------------------------------------

    static GameRun Menu(float worldX)
    {
        var run = new GameRun();
        General.LoadingScreen = false;
        General.MenuPositionX = 1000f + (worldX - 20f) * 64f;
        run.Host.Load("Main");
        run.Step();
        return run;
    }

    static void TapAt(GameRun run, Vector3 p) { run.Host.PressWorld(p); run.Step(); run.Host.ReleaseWorld(p); run.Step(); }

    static void Tap(GameRun run, string name)
    {
        var go = run.Find(name);
        var c = go.GetComponent<Collider2D>()!;
        TapAt(run, go.transform.TransformPoint(new Vector3(c.offset, 0)));
    }

    [Theory]
    [InlineData(20f, "drag right", 20f)]     // dragged past the first page and let go
    [InlineData(14f, "swipe right", 20f)]    // glides past the first page
    [InlineData(-55f, "swipe left", -62f)]   // glides past the last page
    [InlineData(10f, "back", 20f)]           // a page back from between two pages
    [InlineData(-46f, "next", -62f)]         // a page on from between the last two pages
    [InlineData(24f, "none", 20f)]           // the menu opened at a place beyond the end
    public void Left_beyond_either_end_the_strip_springs_back_to_the_end_page(float startX, string gesture, float endX)
    {
        using var run = Menu(startX);
        var cube = run.Find("Cube");
        switch (gesture)
        {
            case "drag right":
            case "swipe right":
            case "swipe left":
            {
                float d = gesture.EndsWith("left", StringComparison.Ordinal) ? -0.4f : 0.4f;
                var p = Vector3.Zero;
                run.Host.PressWorld(p); run.Step();
                for (int i = 0; i < 10; i++) { p.X += d; run.Host.MoveWorld(p); run.Step(); }
                if (gesture == "drag right") { run.Step(); run.Step(); }   // held still: no glide
                run.Host.ReleaseWorld(p); run.Step();
                break;
            }
            case "back": Tap(run, "back"); break;
            case "next": Tap(run, "next"); break;
        }
        run.Run(3.5f);
        Assert.Equal(endX, cube.transform.position.X, 3);
        Assert.False(Tween.IsRunning(cube));
        Assert.Equal(cube.transform.localPosition.X, General.MenuPositionX);
        Assert.Empty(run.Errors);
    }

    /// <summary>Vehicle buttons whose picture is at least partly inside the view, and whether wholly (clear of the page buttons).</summary>
    static List<(string name, bool whole)> Visible(GameRun run)
    {
        var list = new List<(string, bool)>();
        var cube = run.Find("Cube").transform;
        float pageButtonInner = run.Find("next").transform.position.X - run.Find("next").GetComponent<SpriteRenderer>()!.worldSize.X / 2;
        for (int i = 0; i < cube.childCount; i++)
        {
            var t = cube.GetChild(i);
            var r = t.gameObject.GetComponent<SpriteRenderer>()!;
            float l = t.position.X - r.worldSize.X / 2, rr = t.position.X + r.worldSize.X / 2;
            if (rr <= -10f || l >= 10f) continue;
            list.Add((t.gameObject.name, l >= -pageButtonInner && rr <= pageButtonInner));
        }
        return list;
    }

    [Fact]
    public void Every_page_next_reaches_shows_whole_vehicles_and_no_part_of_another_page()
    {
        using var run = Menu(20f);
        var seen = new HashSet<string>();
        for (int page = 0; page < 8; page++)
        {
            var visible = Visible(run);
            Assert.NotEmpty(visible);
            Assert.All(visible, v => Assert.True(v.whole, $"page {page}: {v.name} is cut by the edge or a page button"));
            seen.UnionWith(visible.Select(v => v.name));
            Tap(run, "next");
            run.Run(1.5f);
        }
        Assert.Equal(-60f, run.Find("Cube").transform.position.X, 3);
        Assert.Equal(34, seen.Count);
    }

    [Fact]
    public void Swiping_left_to_the_end_shows_the_last_page_whole_and_every_vehicle_is_within_a_swipe()
    {
        using var run = Menu(20f);
        var cube = run.Find("Cube");
        for (int swipe = 0; swipe < 12; swipe++)
        {
            var p = new Vector3(2, 0, 0);
            run.Host.PressWorld(p); run.Step();
            for (int i = 0; i < 8; i++) { p.X -= 0.5f; run.Host.MoveWorld(p); run.Step(); }
            run.Host.ReleaseWorld(p); run.Step();
            run.Run(3f);
        }
        Assert.Equal(-62f, cube.transform.position.X, 3);
        var last = Visible(run);
        Assert.Equal(new[] { "car_31", "car_32", "car_33", "car_34" }, last.Select(v => v.name).OrderBy(n => n));
        Assert.All(last, v => Assert.True(v.whole, v.name));

        // Every vehicle is wholly in view, clear of the page buttons, for some place of the strip
        // between the swipe's ends (−62 and 20).
        float inner = run.Find("next").transform.position.X - run.Find("next").GetComponent<SpriteRenderer>()!.worldSize.X / 2;
        for (int i = 0; i < cube.transform.childCount; i++)
        {
            var t = cube.transform.GetChild(i);
            float along = t.position.X - cube.transform.position.X;
            float half = t.gameObject.GetComponent<SpriteRenderer>()!.worldSize.X / 2;
            // Strip places that show it whole: −inner + half − along … inner − half − along.
            float lo = -inner + half - along, hi = inner - half - along;
            Assert.True(MathF.Max(lo, -62f) <= MathF.Min(hi, 20f), $"{t.gameObject.name} is never wholly in view");
        }
    }

    // ---- the pedal and the music button --------------------------------------------------------

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void Pressing_the_pedal_again_during_the_fade_keeps_the_engine_sound(float after)
    {
        using var run = new GameRun();
        General.ActualCar = "9";
        run.Host.Load("TestCar");
        run.Step();
        var pedal = run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0);
        var engine = run.Find("Background").GetComponent<TestCarScript>()!.CarAcceleration;
        TapAt(run, pedal);
        run.Run(after);
        Assert.InRange(engine.volume, 0.01f, 0.99f);     // fading
        run.Host.PressWorld(pedal);
        run.Step();
        run.Run(1f);
        Assert.True(engine.isPlaying);
        Assert.Equal(1f, engine.volume);
        run.Host.ReleaseWorld(pedal);
        run.Step();
        run.Run(0.5f);
        Assert.Equal(0f, engine.volume);               // the next release fades as before
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_music_button_shows_its_off_picture_while_the_music_is_off()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        run.Host.Load("Main");
        run.Step();
        string Picture() => run.Find("music").GetComponent<SpriteRenderer>()!.sprite!.name;
        Assert.Equal("ui/music", Picture());
        Tap(run, "music");
        Assert.Equal("ui/music_off", Picture());
        // Still off in the menu loaded again (the music keeps its state across scenes).
        Scenes.LoadScene("Main");
        run.Step(); run.Step();
        Assert.Equal("ui/music_off", Picture());
        Tap(run, "music");
        Assert.Equal("ui/music", Picture());
        Assert.True(run.Find("song").GetComponent<AudioSource>()!.isPlaying);
    }
}
