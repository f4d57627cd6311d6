using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

public sealed class TweenTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static GameObject Make(string name, float x = 0, float y = 0, float z = 0)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, y, z);
        return go;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    // ---- components the callbacks land on --------------------------------------------------

    public sealed class Listener : Behaviour
    {
        public int calls;
        public int otherCalls;
        void done() => calls++;
        void other() => otherCalls++;
    }

    public class BaseListener : Behaviour
    {
        public int calls;
        void done() => calls++;
    }

    public sealed class DerivedListener : BaseListener { }

    /// <summary>Has a "done" but it takes an argument: not a completion method.</summary>
    public sealed class Bystander : Behaviour
    {
        public int calls;
        public void done(int n) => calls += n;
    }

    public sealed class Thrower : Behaviour
    {
        public string message = "";
        void done() => throw new InvalidOperationException(message);
    }

    /// <summary>Starts the same move again from its completion callback, once.</summary>
    public sealed class Repeater : Behaviour
    {
        public int calls;
        void again()
        {
            calls++;
            if (calls == 1) Tween.MoveBy(gameObject, new Vector3(2, 0, 0)).Over(0.5f).Ease(Ease.Linear).Then("again");
        }
    }

    public sealed class StartsAMove : Behaviour
    {
        protected override void Start() => Tween.MoveTo(gameObject, x: 10).Ease(Ease.Linear);
    }

    // ---- easing ------------------------------------------------------------------------------

    [Theory]
    [InlineData(Ease.Linear, 0f, 0.0)]
    [InlineData(Ease.Linear, 0.25f, 0.25)]
    [InlineData(Ease.Linear, 0.5f, 0.5)]
    [InlineData(Ease.Linear, 0.75f, 0.75)]
    [InlineData(Ease.Linear, 1f, 1.0)]
    // t < 1/2: 2t^2; else -1 + (4 - 2t) t
    [InlineData(Ease.InOutQuad, 0f, 0.0)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875)]
    [InlineData(Ease.InOutQuad, 1f, 1.0)]
    // (t - 1)^3 + 1
    [InlineData(Ease.OutCubic, 0f, 0.0)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875)]
    [InlineData(Ease.OutCubic, 0.75f, 0.984375)]
    [InlineData(Ease.OutCubic, 1f, 1.0)]
    // sin(t pi / 2)
    [InlineData(Ease.OutSine, 0f, 0.0)]
    [InlineData(Ease.OutSine, 0.25f, 0.382683432)]
    [InlineData(Ease.OutSine, 0.5f, 0.707106781)]
    [InlineData(Ease.OutSine, 0.75f, 0.923879533)]
    [InlineData(Ease.OutSine, 1f, 1.0)]
    // (t - 1)^2 ((s + 1)(t - 1) + s) + 1 with s = 1.70158: overshoots on the way
    [InlineData(Ease.OutBack, 0f, 0.0)]
    [InlineData(Ease.OutBack, 0.25f, 0.817409688)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975)]
    [InlineData(Ease.OutBack, 0.75f, 1.064136563)]
    [InlineData(Ease.OutBack, 1f, 1.0)]
    // 1 - 2^(-10 t), exactly 1 at t = 1
    [InlineData(Ease.OutExpo, 0f, 0.0)]
    [InlineData(Ease.OutExpo, 0.25f, 0.823223305)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875)]
    [InlineData(Ease.OutExpo, 0.75f, 0.994475728)]
    [InlineData(Ease.OutExpo, 1f, 1.0)]
    // outside 0..1 the time is clamped
    [InlineData(Ease.OutBack, -0.5f, 0.0)]
    [InlineData(Ease.OutBack, 2f, 1.0)]
    [InlineData(Ease.OutExpo, 3f, 1.0)]
    public void Easing_follows_the_Penner_curves(Ease ease, float t, double expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 6);
    }

    [Theory]
    [InlineData(null, 0.96875f)] // the default curve is OutExpo
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.OutSine, 0.70710678f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    public void A_tween_follows_its_curve_over_the_default_second(Ease? ease, float halfway)
    {
        var go = Make("ball");
        var h = Tween.MoveTo(go, x: 10);
        if (ease.HasValue) h.Ease(ease.Value);

        host.Step(0.5f);
        Assert.Equal(10 * halfway, go.transform.position.X, 4);
        host.Step(0.5f);
        Assert.Equal(10f, go.transform.position.X);
        Assert.False(h.isActive);
    }

    [Fact]
    public void A_tween_made_in_Start_advances_in_that_same_frame()
    {
        var go = Make("ball");
        go.AddComponent<StartsAMove>();

        host.Step(0.25f);
        Assert.Equal(2.5f, go.transform.position.X, 4);
    }

    // ---- moves -------------------------------------------------------------------------------

    public static TheoryData<float, float, float, Vector3, Vector3> RelativeMoves => new()
    {
        // own rotation, parent rotation, parent scale, amount, expected world offset
        { 90, 0, 1, new Vector3(2, 0, 0), new Vector3(0, 2, 0) },
        { 90, 0, 1, new Vector3(0, 3, 0), new Vector3(-3, 0, 0) },
        { 180, 0, 1, new Vector3(-16, 0, 0), new Vector3(16, 0, 0) },
        { 0, 90, 1, new Vector3(2, 0, 0), new Vector3(0, 2, 0) },       // turned by its parent
        { 0, 0, 2, new Vector3(-16, 0, 0), new Vector3(-16, 0, 0) },    // world units under a scaled parent
        { 45, 45, 4, new Vector3(0, 1, 0), new Vector3(-1, 0, 0) },
        { 90, 0, 1, new Vector3(0, 0, 5), new Vector3(0, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(RelativeMoves))]
    public void MoveBy_goes_along_the_objects_own_axes_in_world_units(float ownRotation, float parentRotation, float parentScale, Vector3 amount, Vector3 offset)
    {
        var parent = Make("parent", 3, 4);
        parent.transform.localRotation = parentRotation;
        parent.transform.localScale = new Vector3(parentScale, parentScale, 1);
        var go = new GameObject("strip");
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.transform.localPosition = new Vector3(1, 1, 0);
        go.transform.localRotation = ownRotation;
        var start = go.transform.position;

        Tween.MoveBy(go, amount).Over(0.5f).Ease(Ease.Linear);
        host.Step(0.25f);
        Near(start + offset * 0.5f, go.transform.position);
        host.Step(0.25f);
        Near(start + offset, go.transform.position);
    }

    [Fact]
    public void MoveBy_keeps_the_axes_the_object_had_when_it_started()
    {
        var go = Make("car");
        Tween.MoveBy(go, new Vector3(10, 0, 0)).Ease(Ease.Linear);
        Tween.RotateBy(go, 0.25f).Over(0.5f).Ease(Ease.Linear);

        host.Run(1f, 0.125f);
        Near(new Vector3(10, 0, 0), go.transform.position);
        Assert.Equal(90f, go.transform.rotation, 3);
    }

    [Theory]
    [InlineData(false, 20f, 5f, 20f)]
    [InlineData(true, 20f, 20f, 50f)]
    [InlineData(false, -30f, -20f, -30f)]
    [InlineData(true, -30f, -30f, -50f)]
    public void MoveTo_works_in_world_or_parent_space_under_a_scaled_parent(bool local, float targetX, float localX, float worldX)
    {
        var parent = Make("outline", 10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var go = new GameObject("piece");
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.transform.localPosition = new Vector3(1, 2, 3);

        var h = Tween.MoveTo(go, x: targetX).Over(0.5f);
        if (local) h.Local();
        host.Step(1f);

        Assert.Equal(localX, go.transform.localPosition.X, 4);
        Assert.Equal(worldX, go.transform.position.X, 4);
        Assert.Equal(2f, go.transform.localPosition.Y, 4); // unnamed coordinates stay
        Assert.Equal(3f, go.transform.localPosition.Z, 4);
    }

    [Fact]
    public void MoveTo_and_ScaleTo_write_only_the_named_coordinates()
    {
        var go = Make("tire");
        Tween.MoveTo(go, x: 10).Ease(Ease.Linear);
        Tween.ScaleTo(go, x: 3).Ease(Ease.Linear);

        for (int i = 1; i <= 8; i++)
        {
            // Something else (physics, a script) owns y meanwhile.
            var p = go.transform.position;
            go.transform.position = new Vector3(p.X, -i, p.Z);
            go.transform.localScale = new Vector3(go.transform.localScale.X, i, 1);
            host.Step(0.125f);
            Assert.Equal(-i, go.transform.position.Y);
            Assert.Equal(i, go.transform.localScale.Y);
            Assert.Equal(10 * i / 8f, go.transform.position.X, 4);
            Assert.Equal(1 + 2 * i / 8f, go.transform.localScale.X, 4);
        }
    }

    // ---- rotations ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 45f, 15f, 45f)]
    [InlineData(true, 45f, 45f, 75f)]
    public void RotateTo_works_in_world_or_parent_space(bool local, float target, float localAngle, float worldAngle)
    {
        var parent = Make("parent");
        parent.transform.localRotation = 30;
        var go = new GameObject("wheel");
        go.transform.SetParent(parent.transform, worldPositionStays: false);

        var h = Tween.RotateTo(go, target);
        if (local) h.Local();
        host.Step(1f);

        Assert.Equal(localAngle, go.transform.localRotation, 4);
        Assert.Equal(worldAngle, go.transform.rotation, 4);
    }

    [Theory]
    [InlineData(0f, 45f, 45f)]
    [InlineData(350f, 45f, 405f)]
    [InlineData(90f, 270f, 270f)]
    [InlineData(-90f, 180f, -180f)]
    [InlineData(720f, 10f, 730f)]
    public void RotateTo_turns_the_shorter_way(float start, float target, float end)
    {
        var go = Make("wheel");
        go.transform.rotation = start;
        Tween.RotateTo(go, target).Ease(Ease.Linear);

        host.Step(0.5f);
        Assert.Equal((start + end) / 2, go.transform.rotation, 3);
        host.Step(0.5f);
        Assert.Equal(end, go.transform.rotation, 4);
    }

    [Fact]
    public void RotateBy_counts_whole_turns_and_a_long_frame_lands_exactly()
    {
        var star = Make("moving_star");
        Tween.RotateBy(star, -0.3f).Over(2).Ease(Ease.Linear).After(1);

        host.Step(2f);
        Assert.Equal(-54f, star.transform.rotation, 3);
        host.Step(5f);
        Assert.Equal(-108f, star.transform.rotation);
    }

    [Fact]
    public void A_turning_tire_and_a_sliding_tire_loop_side_by_side()
    {
        var tire = Make("tire", 5, 0, 0);
        Tween.RotateBy(tire, 360).Over(3).Ease(Ease.InOutQuad).Loop(LoopMode.Loop);
        Tween.MoveTo(tire, x: -10).Over(3).Ease(Ease.InOutQuad).Loop(LoopMode.Loop).After(1);

        // time, rotation (360 turns every 3 s), world x (a 1 s pause before every 3 s run)
        var timeline = new (float time, float rotation, float x)[]
        {
            (0.5f, 7200, 5),          // the move waits for its first delay
            (1.0f, 28800, 5),         // first run starts
            (1.5f, 64800, 4.1666667f),
            (2.5f, 122400, -2.5f),
            (3.0f, 0, -6.6666667f),   // the turn starts its second run from the start angle
            (4.0f, 28800, -10),       // the move's run is over: it holds at -10 through the delay
            (4.5f, 64800, -10),
            (5.0f, 100800, 5),        // second run of the move, from the start again
            (6.5f, 7200, -2.5f),
            (8.0f, 100800, -10),
            (9.0f, 0, 5),
        };
        float now = 0;
        foreach (var (time, rotation, x) in timeline)
        {
            while (now < time) { host.Step(0.5f); now += 0.5f; }
            Assert.True(MathF.Abs(rotation - tire.transform.rotation) < 0.05f, $"at {time}s rotation {tire.transform.rotation}, expected {rotation}");
            Assert.True(MathF.Abs(x - tire.transform.position.X) < 1e-4f, $"at {time}s x {tire.transform.position.X}, expected {x}");
            Assert.Equal(2, Tween.Count(tire));
        }
    }

    [Fact]
    public void A_ping_pong_to_45_degrees_swings_between_start_and_target()
    {
        var wheel = Make("volante");
        wheel.AddComponent<Listener>();
        Tween.RotateTo(wheel, 45).Over(3).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong).Then("done");

        for (int frame = 1; frame <= 120; frame++)
        {
            host.Step(0.25f);
            float t = frame * 0.25f;
            float angle = wheel.transform.rotation;
            Assert.InRange(angle, 0f, 45f);
            if (t % 6 == 3) Assert.Equal(45f, angle);
            if (t % 6 == 0) Assert.Equal(0f, angle);
            if (t % 3 == 1.5f) Assert.Equal(22.5f, angle, 4);
        }
        Assert.Equal(0, wheel.GetComponent<Listener>()!.calls);
        Assert.True(Tween.IsRunning(wheel));
    }

    [Theory]
    [InlineData(LoopMode.Loop)]
    [InlineData(LoopMode.PingPong)]
    public void Looping_tweens_never_call_back(LoopMode mode)
    {
        var go = Make("ball");
        var listener = go.AddComponent<Listener>();
        Tween.MoveTo(go, x: 1).Over(0.5f).Loop(mode).Then("done");

        host.Run(10f, 0.1f);
        host.Step(100f);
        Assert.Equal(0, listener.calls);
        Assert.Equal(1, Tween.Count(go));
    }

    // ---- audio -------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f, 1f, 0.2f, 2f, 0.6f, 1.5f, 0.2f)]
    [InlineData(1f, 1.4f, 0f, 1f, 0.5f, 1.2f, 0f)]     // the engine sound fading out
    [InlineData(0.5f, 1f, 10f, 1f, 1f, 1f, 1f)]       // a volume beyond full stays clamped
    public void AudioTo_takes_volume_and_pitch_to_their_targets(float volume, float pitch, float toVolume, float toPitch, float halfVolume, float halfPitch, float endVolume)
    {
        var car = Make("car");
        var source = car.AddComponent<AudioSource>();
        source.volume = volume;
        source.pitch = pitch;

        Tween.AudioTo(source, toVolume, toPitch).Over(0.5f).Ease(Ease.Linear);
        host.Step(0.25f);
        Assert.Equal(halfVolume, source.volume, 5);
        Assert.Equal(halfPitch, source.pitch, 5);
        host.Step(0.25f);
        Assert.Equal(endVolume, source.volume);
        Assert.Equal(toPitch, source.pitch);
    }

    [Fact]
    public void Two_sources_on_one_object_fade_independently()
    {
        var car = Make("car");
        var engine = car.AddComponent<AudioSource>();
        var brake = car.AddComponent<AudioSource>();

        Tween.AudioTo(engine, 0, 1).Over(0.5f);
        Tween.AudioTo(brake, 0.5f, 2).Over(0.5f);
        host.Step(0.25f);
        Assert.Equal(2, Tween.Count(car));
        host.Step(0.5f);
        Assert.Equal((0f, 1f), (engine.volume, engine.pitch));
        Assert.Equal((0.5f, 2f), (brake.volume, brake.pitch));
    }

    [Fact]
    public void An_audio_tween_ends_with_its_source()
    {
        var car = Make("car");
        var listener = car.AddComponent<Listener>();
        var source = car.AddComponent<AudioSource>();
        Tween.AudioTo(source, 0, 1).Over(1).Then("done");

        host.Step(0.25f);
        GameObject.Destroy(source);
        host.Step(0.25f);
        host.Step(5f);
        Assert.Equal(0, Tween.Count(car));
        Assert.Equal(0, listener.calls);
    }

    // ---- the start rule ----------------------------------------------------------------------

    static TweenHandle PageMove(GameObject strip, float amount, GameObject button) =>
        Tween.MoveBy(strip, new Vector3(amount, 0, 0)).Over(0.5f).Ease(Ease.InOutQuad).Then("done", button);

    [Fact]
    public void A_second_identical_page_move_during_the_first_is_dropped()
    {
        var strip = Make("Cube");
        var next = Make("next");
        var listener = next.AddComponent<Listener>();

        var first = PageMove(strip, -16, next);
        host.Step(0.25f);
        Assert.Equal(-8f, strip.transform.position.X, 4);

        var second = PageMove(strip, -16, next);
        host.Step(0.125f);
        Assert.False(second.isActive);
        Assert.True(first.isRunning);
        Assert.Equal(1, Tween.Count(strip));

        host.Run(2f, 0.125f);
        Assert.Equal(-16f, strip.transform.position.X);
        Assert.Equal(1, listener.calls);
    }

    [Fact]
    public void A_different_page_move_stops_the_first_where_it_stands_and_moves_from_there()
    {
        var strip = Make("Cube");
        var next = Make("next");
        var back = Make("back");
        var nextListener = next.AddComponent<Listener>();
        var backListener = back.AddComponent<Listener>();

        var first = PageMove(strip, -16, next);
        host.Step(0.25f);
        var second = PageMove(strip, +16, back);
        host.Step(0f);
        Assert.False(first.isActive);
        Assert.True(second.isRunning);
        Assert.Equal(-8f, strip.transform.position.X, 4);

        host.Step(0.25f);
        Assert.Equal(0f, strip.transform.position.X, 4);
        host.Step(0.25f);
        Assert.Equal(8f, strip.transform.position.X, 4);
        host.Run(1f);
        Assert.Equal(8f, strip.transform.position.X, 4);
        Assert.Equal(0, nextListener.calls);
        Assert.Equal(1, backListener.calls);
    }

    [Fact]
    public void A_move_to_during_a_relative_move_runs_beside_it()
    {
        var strip = Make("Cube");
        var first = Tween.MoveBy(strip, new Vector3(-16, 0, 0)).Over(0.5f).Ease(Ease.Linear);
        host.Step(0.25f);
        var second = Tween.MoveTo(strip, y: 4).Over(0.5f).Ease(Ease.Linear);
        host.Step(0.125f);
        Assert.True(first.isRunning);
        Assert.True(second.isRunning);
        Assert.Equal(2, Tween.Count(strip));

        host.Run(1f, 0.125f);
        Near(new Vector3(-16, 4, 0), strip.transform.position);
    }

    [Fact]
    public void A_tween_waiting_for_its_delay_does_not_count_as_running()
    {
        var strip = Make("Cube");
        var listener = strip.AddComponent<Listener>();
        var first = Tween.MoveBy(strip, new Vector3(-16, 0, 0)).Over(0.5f).Then("done");
        var later = Tween.MoveBy(strip, new Vector3(16, 0, 0)).Over(0.5f).After(1);

        host.Step(0.75f);
        Assert.False(first.isActive); // completed in full although a same-form tween was waiting
        Assert.Equal(1, listener.calls);
        Assert.Equal(-16f, strip.transform.position.X);
        Assert.True(later.isActive);
        Assert.False(later.isRunning);
        Assert.False(Tween.IsRunning(strip));
        Assert.Equal(1, Tween.Count(strip));

        host.Step(1f);
        Assert.Equal(0f, strip.transform.position.X, 4);
    }

    public enum Outcome { Dropped, Replaced, SideBySide }

    public delegate TweenHandle Maker(GameObject go, AudioSource source, GameObject other);

    /// <summary>One row of the start rule table: a first tween, a second one made while it runs, the outcome.</summary>
    public sealed record StartRuleCase(string label, Maker first, Maker second, Outcome outcome)
    {
        public override string ToString() => label;
    }

    static void Row(TheoryData<StartRuleCase> d, string label, Maker a, Maker b, Outcome o) => d.Add(new StartRuleCase(label, a, b, o));

    public static TheoryData<StartRuleCase> StartRuleCases()
    {
        var d = new TheoryData<StartRuleCase>();
        Maker moveTo = (g, s, o) => Tween.MoveTo(g, x: 5, y: 1).Over(2).Ease(Ease.Linear).Then("done");
        Maker moveBy = (g, s, o) => Tween.MoveBy(g, new Vector3(3, 0, 0)).Over(2);
        Maker rotateTo = (g, s, o) => Tween.RotateTo(g, 30).Over(2);
        Maker rotateBy = (g, s, o) => Tween.RotateBy(g, 0.5f).Over(2);
        Maker scaleTo = (g, s, o) => Tween.ScaleTo(g, x: 2).Over(2);
        Maker audioTo = (g, s, o) => Tween.AudioTo(s, 0.5f, 1.5f).Over(2);

        Row(d, "MoveTo equal", moveTo, moveTo, Outcome.Dropped);
        Row(d, "MoveBy equal", moveBy, moveBy, Outcome.Dropped);
        Row(d, "RotateTo equal", rotateTo, rotateTo, Outcome.Dropped);
        Row(d, "RotateBy equal", rotateBy, rotateBy, Outcome.Dropped);
        Row(d, "ScaleTo equal", scaleTo, scaleTo, Outcome.Dropped);
        Row(d, "AudioTo equal", audioTo, audioTo, Outcome.Dropped);
        Row(d, "equal with a delay", (g, s, o) => moveBy(g, s, o).After(0.1f), (g, s, o) => moveBy(g, s, o).After(0.1f), Outcome.Dropped);
        Row(d, "callback target named as the tweened object", moveTo, (g, s, o) => moveTo(g, s, o).Then("done", g), Outcome.Dropped);

        Row(d, "MoveTo other target", moveTo, (g, s, o) => Tween.MoveTo(g, x: 6, y: 1).Over(2).Ease(Ease.Linear).Then("done"), Outcome.Replaced);
        Row(d, "MoveTo other coordinates", moveTo, (g, s, o) => Tween.MoveTo(g, x: 5).Over(2).Ease(Ease.Linear).Then("done"), Outcome.Replaced);
        Row(d, "MoveTo other duration", moveTo, (g, s, o) => moveTo(g, s, o).Over(3), Outcome.Replaced);
        Row(d, "MoveTo other delay", moveTo, (g, s, o) => moveTo(g, s, o).After(0.1f), Outcome.Replaced);
        Row(d, "MoveTo other ease", moveTo, (g, s, o) => moveTo(g, s, o).Ease(Ease.OutBack), Outcome.Replaced);
        Row(d, "MoveTo other loop", moveTo, (g, s, o) => moveTo(g, s, o).Loop(LoopMode.PingPong), Outcome.Replaced);
        Row(d, "MoveTo other space", moveTo, (g, s, o) => moveTo(g, s, o).Local(), Outcome.Replaced);
        Row(d, "MoveTo other callback", moveTo, (g, s, o) => moveTo(g, s, o).Then("other"), Outcome.Replaced);
        Row(d, "MoveTo other callback target", moveTo, (g, s, o) => moveTo(g, s, o).Then("done", o), Outcome.Replaced);
        Row(d, "MoveBy other amount", moveBy, (g, s, o) => Tween.MoveBy(g, new Vector3(-3, 0, 0)).Over(2), Outcome.Replaced);
        Row(d, "RotateTo other angle", rotateTo, (g, s, o) => Tween.RotateTo(g, 31).Over(2), Outcome.Replaced);
        Row(d, "RotateBy other turns", rotateBy, (g, s, o) => Tween.RotateBy(g, 0.25f).Over(2), Outcome.Replaced);
        Row(d, "ScaleTo other scale", scaleTo, (g, s, o) => Tween.ScaleTo(g, x: 2, y: 2).Over(2), Outcome.Replaced);
        Row(d, "AudioTo other volume", audioTo, (g, s, o) => Tween.AudioTo(s, 0.4f, 1.5f).Over(2), Outcome.Replaced);
        Row(d, "AudioTo other pitch", audioTo, (g, s, o) => Tween.AudioTo(s, 0.5f, 1f).Over(2), Outcome.Replaced);

        Row(d, "MoveTo beside MoveBy", moveBy, moveTo, Outcome.SideBySide);
        Row(d, "RotateBy beside RotateTo", rotateTo, rotateBy, Outcome.SideBySide);
        Row(d, "ScaleTo beside MoveTo", moveTo, scaleTo, Outcome.SideBySide);
        Row(d, "AudioTo beside RotateBy", rotateBy, audioTo, Outcome.SideBySide);
        return d;
    }

    [Theory]
    [MemberData(nameof(StartRuleCases))]
    public void The_start_rule_drops_equal_tweens_and_replaces_different_ones_of_the_same_form(StartRuleCase row)
    {
        var (label, first, second, outcome) = row;
        var go = Make("thing");
        var other = Make("other");
        var source = go.AddComponent<AudioSource>();

        var a = first(go, source, other);
        host.Step(0.25f);
        var b = second(go, source, other);
        host.Step(0.25f);

        var state = (a.isRunning, b.isRunning, b.isActive, Tween.Count(go));
        var expected = outcome switch
        {
            Outcome.Dropped => (true, false, false, 1),
            Outcome.Replaced => (false, true, true, 1),
            _ => (true, true, true, 2),
        };
        Assert.True(expected == state, $"{label}: expected {expected}, got {state}");
    }

    // ---- completion callbacks ----------------------------------------------------------------

    [Fact]
    public void The_callback_goes_to_each_component_of_the_named_target_once()
    {
        var piece = Make("title_puzzle");
        var own = piece.AddComponent<Listener>();
        var target = Make("target");
        var listener = target.AddComponent<Listener>();
        var derived = target.AddComponent<DerivedListener>();
        var bystander = target.AddComponent<Bystander>();

        Tween.MoveTo(piece, y: -30).Over(1).After(5).Ease(Ease.InOutQuad).Then("done", target);
        host.Run(5.9f, 0.1f);
        Assert.Equal(0, listener.calls);

        host.Run(2f, 0.1f);
        host.Step(10f);
        Assert.Equal(1, listener.calls);
        Assert.Equal(1, derived.calls);       // private method of a base class
        Assert.Equal(0, listener.otherCalls);
        Assert.Equal(0, bystander.calls);     // same name, but it takes an argument
        Assert.Equal(0, own.calls);           // the tweened object is not the target
        Assert.Equal(-30f, piece.transform.position.Y);
    }

    public static TheoryData<string, Maker> EveryForm => new()
    {
        { "MoveTo", (g, s, o) => Tween.MoveTo(g, x: 1).Over(0.5f) },
        { "MoveTo local", (g, s, o) => Tween.MoveTo(g, z: 1).Over(0.5f).Local() },
        { "MoveBy", (g, s, o) => Tween.MoveBy(g, new Vector3(1, 1, 0)).Over(0.5f) },
        { "RotateTo", (g, s, o) => Tween.RotateTo(g, 45).Over(0.5f) },
        { "RotateBy", (g, s, o) => Tween.RotateBy(g, 2).Over(0.5f) },
        { "ScaleTo", (g, s, o) => Tween.ScaleTo(g, 20, 20).Over(0.5f) },
        { "AudioTo", (g, s, o) => Tween.AudioTo(s, 0, 1).Over(0.5f) },
        { "delayed", (g, s, o) => Tween.MoveTo(g, x: 1).Over(0.5f).After(0.2f) },
        { "instant", (g, s, o) => Tween.MoveTo(g, x: 1).Over(0) },
    };

    [Theory]
    [MemberData(nameof(EveryForm))]
    public void Every_form_calls_back_once_when_it_completes(string label, Maker make)
    {
        var go = Make("thing");
        var source = go.AddComponent<AudioSource>();
        var listener = go.AddComponent<Listener>();

        make(go, source, go).Then("done");
        host.Step(0.1f);
        Assert.True(label == "instant" ? listener.calls == 1 : listener.calls == 0, label);
        host.Run(1f, 0.1f);
        host.Step(5f);
        Assert.Equal(1, listener.calls);
        Assert.Equal(0, Tween.Count(go));
    }

    [Theory]
    [InlineData(Ease.Linear, 0f)]
    [InlineData(Ease.InOutQuad, 0f)]
    [InlineData(Ease.OutCubic, 0f)]
    [InlineData(Ease.OutSine, 0.2f)]
    [InlineData(Ease.OutBack, 0f)]
    [InlineData(Ease.OutExpo, 0.2f)]
    public void A_long_frame_ends_a_tween_exactly_on_its_final_value_and_calls_back_once(Ease ease, float delay)
    {
        var go = Make("piece", 0.1f, 0.3f);
        var listener = go.AddComponent<Listener>();
        Tween.MoveTo(go, x: 0.7f, y: -0.9f).Over(0.5f).After(delay).Ease(ease).Then("done");

        host.Step(5f);
        Assert.Equal(0.7f, go.transform.position.X);
        Assert.Equal(-0.9f, go.transform.position.Y);
        Assert.Equal(1, listener.calls);
        host.Step(5f);
        Assert.Equal(1, listener.calls);
    }

    [Fact]
    public void A_callback_can_start_the_same_move_again()
    {
        var go = Make("strip");
        var repeater = go.AddComponent<Repeater>();
        Tween.MoveBy(go, new Vector3(2, 0, 0)).Over(0.5f).Ease(Ease.Linear).Then("again");

        host.Step(0.5f);
        Assert.Equal(2f, go.transform.position.X);
        Assert.Equal(1, repeater.calls);
        Assert.Equal(1, Tween.Count(go)); // the new one, made by the callback

        host.Step(0.25f);
        Assert.Equal(3f, go.transform.position.X, 4);
        host.Step(0.25f);
        host.Step(1f);
        Assert.Equal(4f, go.transform.position.X, 4);
        Assert.Equal(2, repeater.calls);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var messages = new List<string>();
        Action<string> listen = messages.Add;
        Log.Written += listen;
        try
        {
            var go = Make("thrower");
            var thrower = go.AddComponent<Thrower>();
            thrower.message = "boom from a tween callback";
            var after = go.AddComponent<Listener>();
            var other = Make("other");
            var otherListener = other.AddComponent<Listener>();

            Tween.MoveTo(go, x: 1).Over(0.5f).Then("done");
            Tween.MoveTo(other, x: 1).Over(0.5f).Then("done");
            host.Step(1f);

            Assert.Equal(1, after.calls);
            Assert.Equal(1, otherListener.calls);
            Assert.Contains(messages, m => m.Contains("boom from a tween callback") && m.Contains("Thrower") && m.Contains("done"));
        }
        finally { Log.Written -= listen; }
    }

    // ---- ending ------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, false)]   // destroyed while still waiting for its delay
    [InlineData(0f, true)]    // the parent is destroyed
    public void A_tween_stops_with_its_object_without_its_callback(float delay, bool destroyParent)
    {
        var parent = Make("parent");
        var go = new GameObject("piece");
        go.transform.SetParent(parent.transform);
        var watcher = Make("watcher");
        var listener = watcher.AddComponent<Listener>();
        Tween.MoveTo(go, x: 10).Over(1).After(delay).Then("done", watcher);

        host.Step(0.5f + delay);
        GameObject.Destroy(destroyParent ? parent : go);
        host.Step(0.1f);
        float x = go.transform.position.X;
        host.Step(0.5f);
        host.Step(5f);

        Assert.Equal(0, listener.calls);
        Assert.Equal(0, Tween.Count(go));
        Assert.Equal(0, host.world.tweens.runningCount);
        Assert.Equal(x, go.transform.position.X);
    }

    [Fact]
    public void Stop_leaves_the_object_where_it_stands_without_callback()
    {
        var go = Make("ball");
        var listener = go.AddComponent<Listener>();
        var h = Tween.MoveTo(go, x: 10).Ease(Ease.Linear).Then("done");
        host.Step(0.25f);
        h.Stop();
        host.Step(1f);
        Assert.Equal(2.5f, go.transform.position.X, 4);
        Assert.Equal(0, listener.calls);
        Assert.False(h.isActive);

        // The stopped tween's slot is reused; the old handle must not reach the new tween.
        var again = Tween.MoveTo(go, x: 0).Ease(Ease.Linear);
        h.Stop();
        h.Over(100);
        host.Step(0.5f);
        Assert.True(again.isRunning);
        Assert.Equal(1.25f, go.transform.position.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_waits_while_its_object_is_inactive(bool deactivateParent)
    {
        var parent = Make("parent");
        var go = new GameObject("ball");
        go.transform.SetParent(parent.transform);
        var moving = Tween.MoveTo(go, x: 10).Ease(Ease.Linear);
        var delayed = Tween.RotateTo(go, 90).Ease(Ease.Linear).After(0.5f);

        host.Step(0.25f);
        (deactivateParent ? parent : go).SetActive(false);
        host.Step(1f);
        host.Step(5f);
        Assert.Equal(2.5f, go.transform.position.X, 4);
        Assert.False(delayed.isRunning); // its delay does not run down either
        Assert.Equal(0f, go.transform.rotation);

        (deactivateParent ? parent : go).SetActive(true);
        host.Step(0.25f);
        Assert.Equal(5f, go.transform.position.X, 4);
        Assert.True(delayed.isRunning);
        Assert.Equal(0f, go.transform.rotation, 4);
        host.Step(0.5f);
        Assert.Equal(45f, go.transform.rotation, 4);
        Assert.Equal(10f, go.transform.position.X);
        Assert.False(moving.isActive);
    }
}
