using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>Particle systems and frame animators in the headless world.</summary>
public sealed class ParticleAnimatorTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly AudioTestContent _content = new();
    readonly HeadlessHost _host;

    public ParticleAnimatorTests()
    {
        _host = new HeadlessHost(content: _content.store, audio: new AudioSystem(silent: true));
        Rng.Seed(1234);
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>The 24 bytes of a PNG the engine reads for a picture's size.</summary>
    static byte[] PngHeader(int w, int h) => Testing.PngHeader.Of(w, h);

    static Sprite MakeSprite(string name) => new(Texture.FromEncoded(PngHeader(100, 100))!, new Vector2(0.5f, 0.5f), 100, name);

    sealed class Recorder : IDrawContext
    {
        public readonly List<(Vector3 position, float rotation, Vector2 scale, Color tint)> calls = new();
        public void DrawSprite(Sprite sprite, Vector3 position, float rotationDegrees, Vector2 scale, Color tint, bool flipX = false, bool flipY = false)
            => calls.Add((position, rotationDegrees, scale, tint));
        public void DrawText(TextRenderer text, Vector3 position, float lineHeight, Color tint) { }
    }

    ParticleSystem System(Action<ParticleSystem> setup, Transform? parent = null)
    {
        var go = new GameObject("sparkle");
        if (parent != null) go.transform.SetParent(parent, worldPositionStays: false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.sprite = MakeSprite("dot");
        ps.rateOverTime = 0;
        setup(ps);
        return ps;
    }

    // ---- emission ----------------------------------------------------------------------------

    [Theory]
    [InlineData(10, 100, 10)]
    [InlineData(50, 20, 20)] // capped by maxParticles
    [InlineData(0, 100, 0)]
    public void Play_emits_the_burst_at_once_within_the_particle_store(int burst, int max, int expected)
    {
        var ps = System(p => { p.burstCount = burst; p.maxParticles = max; });
        Assert.False(ps.isPlaying);
        ps.Play();
        Assert.Equal(expected, ps.particleCount);
        Assert.True(ps.isPlaying);
        ps.Play();
        Assert.Equal(Math.Min(max, 2 * burst), ps.particleCount);
    }

    [Fact]
    public void Emission_over_time_runs_while_looping_and_for_the_duration_otherwise()
    {
        var looping = System(p => { p.rateOverTime = 30; p.startLifetimeMin = p.startLifetimeMax = 10; });
        var once = System(p => { p.rateOverTime = 10; p.looping = false; p.duration = 0.5f; p.startLifetimeMin = p.startLifetimeMax = 10; });
        looping.Play();
        once.Play();
        _host.Run(1f);
        Assert.InRange(looping.particleCount, 29, 30);
        _host.Run(1f);
        Assert.InRange(looping.particleCount, 59, 60);
        Assert.True(looping.isEmitting);
        Assert.Equal(5, once.particleCount);
        Assert.False(once.isEmitting);
        Assert.True(once.isPlaying, "its particles still live");
    }

    [Fact]
    public void Stop_ends_emission_and_live_particles_finish_their_lives()
    {
        var ps = System(p => { p.burstCount = 10; p.rateOverTime = 20; p.startLifetimeMin = p.startLifetimeMax = 1f; });
        ps.Play();
        _host.Run(0.5f);
        int live = ps.particleCount;
        Assert.InRange(live, 19, 20);
        ps.Stop();
        Assert.True(ps.isPlaying);
        _host.Run(0.45f);
        Assert.Equal(live, ps.particleCount);
        _host.Run(0.1f);
        Assert.InRange(ps.particleCount, 1, live - 10); // the burst is gone, later ones remain
        _host.Run(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Each_particle_dies_when_its_own_lifetime_has_passed()
    {
        var ps = System(p => { p.burstCount = 200; p.maxParticles = 200; p.startLifetimeMin = 0.5f; p.startLifetimeMax = 1.5f; });
        ps.Play();
        _host.Run(0.45f);
        Assert.Equal(200, ps.particleCount);
        _host.Run(0.55f);
        Assert.InRange(ps.particleCount, 60, 140); // about half live past 1 s
        _host.Run(0.55f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Size_and_colour_change_linearly_over_each_life()
    {
        var red = new Color(1, 0, 0, 1);
        var fadedBlue = new Color(0, 0, 1, 0);
        var ps = System(p =>
        {
            p.burstCount = 1; p.startLifetimeMin = p.startLifetimeMax = 2f; p.startSpeedMin = p.startSpeedMax = 0;
            p.startSize = 1; p.endSize = 3; p.startColor = red; p.endColor = fadedBlue;
        });
        ps.material.color = new Color(1, 1, 1, 0.5f);
        ps.Play();
        var table = new (float at, float size, Color color)[]
        {
            (0f, 1f, red),
            (0.5f, 1.5f, new Color(0.75f, 0, 0.25f, 0.75f)),
            (1.5f, 2.5f, new Color(0.25f, 0, 0.75f, 0.25f)),
        };
        float now = 0;
        foreach (var (at, size, color) in table)
        {
            _host.Run(at - now, 0.25f);
            now = at;
            Assert.True(ps.GetParticle(0, out _, out float s, out var c));
            Assert.Equal(size, s, 3);
            Assert.Equal(color.r, c.r, 3); Assert.Equal(color.b, c.b, 3); Assert.Equal(color.a, c.a, 3);
            var rec = new Recorder();
            ps.Draw(rec);
            var call = Assert.Single(rec.calls);
            Assert.Equal(size, call.scale.X, 3);
            Assert.Equal(color.a * 0.5f, call.tint.a, 3); // times the material colour
        }
    }

    // ---- space -------------------------------------------------------------------------------

    [Fact]
    public void Particles_live_in_the_parent_space_and_move_with_the_parent()
    {
        var outline = new GameObject("outline").transform;
        outline.position = new Vector3(10, 5, 0);
        outline.rotation = 90;
        outline.localScale = new Vector3(2, 2, 1);
        // Made elsewhere, then put under the outline at a local spot and played (as a snap does).
        var ps = System(p => { p.burstCount = 1; p.startSpeedMin = p.startSpeedMax = 1; p.direction = 0; p.spreadAngle = 0; p.startLifetimeMin = p.startLifetimeMax = 5; });
        ps.transform.SetParent(outline);
        ps.transform.localPosition = new Vector3(1, 0, 0);
        ps.transform.localRotation = 0; // emit along the outline's own x
        ps.transform.localScale = Vector3.One; // and size particles in its units
        ps.Play();
        Assert.True(ps.GetParticle(0, out var at, out _, out _));
        AssertNear(new Vector3(10, 7, 0), at);

        _host.Run(1f, 0.25f);
        ps.GetParticle(0, out at, out _, out _);
        AssertNear(new Vector3(10, 9, 0), at); // one local unit along the outline's x, which points up

        outline.position = new Vector3(20, 5, 0);
        ps.GetParticle(0, out at, out _, out _);
        AssertNear(new Vector3(20, 9, 0), at);

        var rec = new Recorder();
        ps.Draw(rec);
        var call = Assert.Single(rec.calls);
        AssertNear(new Vector3(20, 9, 0), call.position);
        Assert.Equal(2f, call.scale.X, 3); // sizes are in the parent's units
        Assert.Equal(90f, call.rotation, 3);
    }

    [Fact]
    public void Gravity_pulls_down_in_the_world_whatever_the_parent_rotation()
    {
        var body = new GameObject("CarBody9").transform;
        body.rotation = 90;
        var ps = System(p => { p.burstCount = 1; p.startSpeedMin = p.startSpeedMax = 0; p.gravity = 2; p.startLifetimeMin = p.startLifetimeMax = 5; }, body);
        ps.Play();
        _host.Run(1f, 0.01f);
        ps.GetParticle(0, out var at, out _, out _);
        Assert.Equal(0f, at.X, 3);
        Assert.InRange(at.Y, -1.02f, -0.98f); // half of g t²
    }

    [Fact]
    public void Deactivating_clears_and_play_on_awake_plays_once_when_first_live()
    {
        var go = new GameObject("Smoke");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.rateOverTime = 10;
        ps.burstCount = 3;
        Assert.False(ps.isPlaying);
        go.SetActive(true);
        Assert.Equal(3, ps.particleCount);
        _host.Run(0.5f);
        Assert.True(ps.particleCount > 3);
        go.SetActive(false);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        go.SetActive(true);
        Assert.False(ps.isPlaying);
        _host.Run(0.5f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_copy_has_its_own_particles()
    {
        var ps = System(p => { p.burstCount = 5; p.startLifetimeMin = p.startLifetimeMax = 5; });
        ps.Play();
        var copy = GameObject.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.particleCount);
        copy.Play();
        copy.Play();
        Assert.Equal(10, copy.particleCount);
        Assert.Equal(5, ps.particleCount);
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // ---- animator ----------------------------------------------------------------------------

    (Animator animator, SpriteRenderer renderer, Sprite[] walk, Sprite[] hello) Mascot(bool helloLoops = false, string helloNext = "Boy-Walk")
    {
        var go = new GameObject("Boy");
        var renderer = go.AddComponent<SpriteRenderer>();
        var walk = Enumerable.Range(0, 4).Select(i => MakeSprite($"walk{i}")).ToArray();
        var hello = Enumerable.Range(0, 3).Select(i => MakeSprite($"hello{i}")).ToArray();
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        animator.states.Add(new AnimatorState { name = "Boy-Walk", frames = walk, fps = 10, loop = true });
        animator.states.Add(new AnimatorState { name = "Boy-Hello", frames = hello, fps = 5, loop = helloLoops, next = helloNext });
        animator.defaultState = "Boy-Walk";
        go.SetActive(true);
        return (animator, renderer, walk, hello);
    }

    [Fact]
    public void Frames_follow_the_frame_time_at_the_state_fps_and_loop()
    {
        var (animator, renderer, walk, _) = Mascot();
        Assert.Equal("Boy-Walk", animator.currentState);
        Assert.Same(walk[0], renderer.sprite);
        // (seconds since the state began, frame shown) with frames of 0.05 s at 10 fps.
        var table = new (float at, int frame)[] { (0.05f, 0), (0.1f, 1), (0.15f, 1), (0.35f, 3), (0.4f, 0), (0.55f, 1), (0.8f, 0) };
        float now = 0;
        foreach (var (at, frame) in table)
        {
            _host.Run(at - now, 0.05f);
            now = at;
            Assert.True(frame == animator.currentFrame, $"at {at} s frame {animator.currentFrame}, expected {frame}");
            Assert.Same(walk[frame], renderer.sprite);
        }
    }

    [Fact]
    public void Play_restarts_a_state_from_its_first_frame_and_an_unknown_name_changes_nothing()
    {
        var (animator, renderer, walk, hello) = Mascot(helloLoops: true);
        _host.Run(0.25f, 0.05f);
        Assert.Equal(2, animator.currentFrame);
        animator.Play("Boy-Hello");
        Assert.Equal("Boy-Hello", animator.currentState);
        Assert.Same(hello[0], renderer.sprite);
        _host.Run(0.4f, 0.05f);
        Assert.Equal(2, animator.currentFrame);
        animator.Play("Boy-Hello");
        Assert.Equal(0, animator.currentFrame);
        _host.Run(0.2f, 0.05f);
        animator.Play("Boy-Nope");
        animator.Play("");
        Assert.Equal("Boy-Hello", animator.currentState);
        Assert.Equal(1, animator.currentFrame);
        Assert.Same(hello[1], renderer.sprite);
        _ = walk;
    }

    [Fact]
    public void A_state_that_does_not_loop_goes_to_its_next_state_or_holds_its_last_frame()
    {
        var (animator, renderer, walk, hello) = Mascot();
        animator.Play("Boy-Hello"); // 3 frames at 5 fps: 0.6 s, then Boy-Walk
        _host.Run(0.55f, 0.05f);
        Assert.Equal("Boy-Hello", animator.currentState);
        Assert.Same(hello[2], renderer.sprite);
        _host.Run(0.1f, 0.05f);
        Assert.Equal("Boy-Walk", animator.currentState);
        Assert.Same(walk[0], renderer.sprite);

        var (held, heldRenderer, _, heldHello) = Mascot(helloNext: "");
        held.Play("Boy-Hello");
        _host.Run(3f, 0.05f);
        Assert.Equal("Boy-Hello", held.currentState);
        Assert.True(held.isHolding);
        Assert.Same(heldHello[2], heldRenderer.sprite);
    }

    [Fact]
    public void Enabling_the_animator_starts_its_default_state_again()
    {
        var (animator, renderer, walk, _) = Mascot(helloLoops: true);
        animator.Play("Boy-Hello");
        animator.gameObject.SetActive(false);
        _host.Run(1f);
        animator.gameObject.SetActive(true);
        Assert.Equal("Boy-Walk", animator.currentState);
        Assert.Same(walk[0], renderer.sprite);
    }

    // ---- scene files -------------------------------------------------------------------------

    [Fact]
    public void Scene_files_set_particle_fields_and_animator_states()
    {
        _content.Raw("fx/dot", ".png", PngHeader(16, 16));
        _content.Raw("boy/a", ".png", PngHeader(64, 64));
        _content.Raw("boy/b", ".png", PngHeader(64, 64));
        _content.Scene("Fx", """
        { "objects": [
          { "name": "CarBody9", "children": [
            { "name": "Smoke", "components": [ { "type": "ParticleSystem", "sprite": "fx/dot", "playOnAwake": true,
                "rateOverTime": 40, "burstCount": 4, "maxParticles": 64, "startLifetimeMin": 0.5, "startLifetimeMax": 1,
                "startSpeedMin": 1, "startSpeedMax": 2, "direction": 180, "spreadAngle": 20, "startSize": 0.5, "endSize": 2,
                "startColor": "#ffffffcc", "endColor": "#88888800", "gravity": -1, "sortingOrder": 5 } ] } ] },
          { "name": "Boy", "components": [ { "type": "SpriteRenderer" },
            { "type": "Animator", "defaultState": "Boy-Hello",
              "states": [ { "name": "Boy-Hello", "frames": [ "boy/a", "boy/b" ], "fps": 8, "loop": false, "next": "" } ] } ] }
        ] }
        """);
        _host.Load("Fx");
        var smoke = _host.FindAny("CarBody9/Smoke")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(5, smoke.sortingOrder);
        Assert.Equal(4, smoke.particleCount);
        Assert.Equal(0.8f, smoke.startColor.a, 2);
        Assert.Equal(0f, smoke.endColor.a);
        var boy = _host.FindAny("Boy")!;
        Assert.Equal("Boy-Hello", boy.GetComponent<Animator>()!.currentState);
        Assert.Equal("boy/a", boy.GetComponent<SpriteRenderer>()!.sprite!.name);
        _host.Run(0.5f);
        Assert.Equal("boy/b", boy.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.InRange(smoke.particleCount, 10, 64);
    }
}
