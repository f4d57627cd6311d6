using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

public class PointerTests
{
    static GameObject Button(string name, Vector3 at, int order = 0, float size = 2)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        go.AddComponent<SpriteRenderer>().sortingOrder = order;
        go.AddComponent<Recorder>();
        return go;
    }

    /// <summary>
    /// Overlapping things under one point: the press goes to the one drawn last, on top. Each case
    /// is a list of (name, sorting order, z, collider) in scene order; "box" is a box, "ball" a
    /// sphere as the letter tiles have (its front bulges towards the camera), "bare" a box with no
    /// picture of its own, "child" a box whose picture is its parent's (the first entry).
    /// </summary>
    [Theory]
    [InlineData("higher order over nearer", "chassis", "chassis 10 5 box", "wheel 6 0 box")]
    [InlineData("same order: nearer", "wheel", "chassis 6 1 box", "wheel 6 0.5 box")]
    [InlineData("same order and z: later in the scene", "wheel", "chassis 6 0 box", "cab 6 0 box", "wheel 6 0 box")]
    [InlineData("same order and z: later, listed first", "cab", "wheel 6 0 box", "chassis 6 0 box", "cab 6 0 box")]
    [InlineData("tiles: the one drawn on top, not the nearer bulge", "top", "big 10 0 ball3", "top 11 0 ball1")]
    [InlineData("tiles of one order: later in the scene", "second", "first 10 0 ball3", "second 10 0 ball1")]
    [InlineData("a button over a tile", "button", "tile 10 0 ball1", "button 60 0 box")]
    [InlineData("nothing drawn goes under everything drawn", "card", "strip 0 -5 bare", "card 10 0 box")]
    [InlineData("a cover takes its picture's place", "backdrop_cover", "backdrop 50 20 box", "backdrop_cover 0 -25 child", "button 20 -1 box")]
    public void A_press_goes_to_what_is_drawn_on_top_under_the_finger(string why, string expected, params string[] things)
    {
        using var w = new TestWorld();
        w.AddCamera();
        GameObject? first = null;
        foreach (var thing in things)
        {
            var f = thing.Split(' ');
            var go = new GameObject(f[0]);
            if (f[3] == "child") go.transform.SetParent(first!.transform, worldPositionStays: false);
            go.transform.position = new Vector3(0, 0, float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture));
            if (f[3].StartsWith("ball", StringComparison.Ordinal))
                go.AddComponent<SphereCollider>().radius = f[3][4] - '0';
            else
                go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            if (f[3] is not "bare" and not "child")
                go.AddComponent<SpriteRenderer>().sortingOrder = int.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture);
            go.AddComponent<Recorder>();
            first ??= go;
        }
        w.Host.Step();
        Assert.True(expected == w.World.pointer.HitTest(w.Host.WorldToScreen(new Vector3(0.2f, 0.2f, 0)))?.name, why);
        // The drawing agrees: what is pressed (or the picture it is part of) is drawn last.
        var drawn = new List<Renderer>();
        w.World.SortRenderers(drawn);
        var pressed = GameObject.Find(expected)!;
        if (pressed.GetComponent<Renderer>() != null || pressed.transform.parent != null)
            Assert.Same((pressed.GetComponent<Renderer>() ?? pressed.transform.parent!.gameObject.GetComponent<Renderer>())!, drawn[^1]);
        Recorder.Journal.Clear();
        w.Host.PressWorld(new Vector3(0.2f, 0.2f, 0));
        w.Host.Step();
        Assert.Equal(new[] { "down " + expected }, Recorder.Journal.Where(e => e.StartsWith("down ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit()
    {
        using var w = new TestWorld();
        w.AddCamera();
        var off = Button("off", new Vector3(0, 0, -1));
        var hidden = Button("hidden", new Vector3(0, 0, -2));
        Button("under", new Vector3(0, 0, 0));
        off.GetComponent<BoxCollider2D>()!.enabled = false;
        hidden.SetActive(false);
        w.Host.Step();
        Recorder.Journal.Clear();
        w.Host.PressWorld(Vector3.Zero);
        w.Host.Step();
        Assert.Equal(new[] { "down under" }, Recorder.Journal.Where(e => e.StartsWith("down", StringComparison.Ordinal)));
    }

    [Fact]
    public void Drag_comes_every_held_frame_but_not_the_press_frame_and_release_goes_to_the_pressed_object()
    {
        using var w = new TestWorld();
        w.AddCamera();
        Button("piece", new Vector3(-3, 0, 0));
        Button("elsewhere", new Vector3(3, 0, 0));
        w.Host.Step();
        Recorder.Journal.Clear();

        w.Host.PressWorld(new Vector3(-3, 0, 0));
        w.Host.Step();
        w.Host.Step();                                  // held still: a drag all the same
        w.Host.MoveWorld(new Vector3(3, 0, 0));
        w.Host.Step();
        w.Host.ReleaseWorld(new Vector3(3, 0, 0));      // released over another button
        w.Host.Step();
        w.Host.Step();
        Assert.Equal(new[] { "down piece", "drag piece", "drag piece", "up piece" },
            Recorder.Journal.Where(e => !e.StartsWith("update", StringComparison.Ordinal) && !e.StartsWith("late", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Taps_within_one_frame_arrive_as_a_press_then_the_release_on_the_next_frame(int taps)
    {
        using var w = new TestWorld();
        w.AddCamera();
        Button("b", Vector3.Zero);
        w.Host.Step();
        Recorder.Journal.Clear();
        for (int i = 0; i < taps; i++)
        {
            w.Host.PressWorld(Vector3.Zero);
            w.Host.ReleaseWorld(Vector3.Zero);
        }
        var frames = new List<string>();
        for (int f = 0; f < 2 * taps + 1; f++)
        {
            Recorder.Journal.Clear();
            w.Host.Step();
            frames.Add(string.Join(",", Recorder.Journal.Where(e => e.StartsWith("down ", StringComparison.Ordinal) || e.StartsWith("up ", StringComparison.Ordinal) || e.StartsWith("drag ", StringComparison.Ordinal))));
        }
        // One press per frame; each release on the frame after its press; no drag in between.
        var expected = new List<string> { "down b" };
        for (int i = 1; i < taps; i++) expected.Add("up b,down b");
        expected.Add("up b");
        while (expected.Count < frames.Count) expected.Add("");
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void A_press_while_the_window_still_shows_the_last_scene_reaches_nothing_until_the_new_one_shows()
    {
        using var w = new TestWorld();
        w.AddCamera();
        Button("b", Vector3.Zero);
        bool shown = false;
        w.World.pointer.objectsShown = () => shown;
        w.Host.Step();
        Recorder.Journal.Clear();

        // A quick tap and a press held on into the frame that shows the scene: neither reaches it.
        w.Host.PressWorld(Vector3.Zero);
        w.Host.ReleaseWorld(Vector3.Zero);
        w.Host.Step();
        w.Host.PressWorld(Vector3.Zero);
        w.Host.Step();
        w.Host.Step();
        shown = true;
        w.Host.Step();
        w.Host.ReleaseWorld(Vector3.Zero);
        w.Host.Step();
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("down ", StringComparison.Ordinal) || e.StartsWith("up ", StringComparison.Ordinal) || e.StartsWith("drag ", StringComparison.Ordinal));

        w.Host.PressWorld(Vector3.Zero);
        w.Host.Step();
        w.Host.ReleaseWorld(Vector3.Zero);
        w.Host.Step();
        Assert.Equal(new[] { "down b", "up b" }, Recorder.Journal.Where(e => e.StartsWith("down ", StringComparison.Ordinal) || e.StartsWith("up ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Sphere_colliders_circles_and_polygons_are_hit_within_their_shapes()
    {
        using var w = new TestWorld();
        w.AddCamera();
        var tile = new GameObject("tile");
        tile.transform.position = new Vector3(-6, 0, 0);
        tile.AddComponent<SphereCollider>().radius = 1;
        tile.AddComponent<Recorder>();
        var wheel = new GameObject("wheel");
        wheel.transform.position = new Vector3(0, 0, 0);
        wheel.AddComponent<CircleCollider2D>().radius = 1;
        wheel.AddComponent<Recorder>();
        var tri = new GameObject("tri");
        tri.transform.position = new Vector3(6, 0, 0);
        tri.AddComponent<PolygonCollider2D>().points = [new(-1, -1), new(1, -1), new(0, 1)];
        tri.AddComponent<Recorder>();
        w.Host.Step();

        var hits = new (Vector3 at, string? who)[]
        {
            (new(-6.5f, 0.5f, 0), "tile"), (new(-4.8f, 0, 0), null),
            (new(0.6f, 0.6f, 0), "wheel"), (new(0.9f, 0.9f, 0), null),
            (new(6, 0.5f, 0), "tri"), (new(6.8f, 0.8f, 0), null),
        };
        foreach (var (at, who) in hits)
            Assert.Equal(who, w.World.pointer.HitTest(w.Host.WorldToScreen(at))?.name);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(2560, 1080)]
    public void Screen_to_world_and_back_round_trips_and_the_picture_keeps_16_to_9(int width, int height)
    {
        using var w = new TestWorld(width: width, height: height);
        var cam = w.AddCamera();
        cam.transform.position = new Vector3(3, -2, -10);
        var vp = Camera.Viewport(width, height);
        Assert.Equal(16f / 9f, vp.w / vp.h, 3);
        Assert.True(vp.w <= width + 0.01f && vp.h <= height + 0.01f);
        Assert.True(MathF.Abs(vp.w - width) < 0.01f || MathF.Abs(vp.h - height) < 0.01f);

        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(-9.5f, 5, 0), new Vector3(12.25f, -7.5f, 3) })
        {
            var s = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(s);
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            Assert.Equal(p.Z, back.Z, 3);
        }
        // The centre of the window is the camera's position; the top edge of the picture is size above it.
        var centre = cam.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10));
        Assert.Equal(3f, centre.X, 3);
        Assert.Equal(-2f, centre.Y, 3);
        var top = cam.ScreenToWorldPoint(new Vector3(width / 2f, vp.y + vp.h, 10));
        Assert.Equal(-2f + cam.orthographicSize, top.Y, 3);
    }
}
