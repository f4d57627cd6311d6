using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// When the window may skip a frame: only when nothing it draws changed. Every kind of change a
/// frame can bring must ask for a drawing; a world in which tweens, scripts and bodies stand still
/// must not.
/// </summary>
public sealed class RedrawTests : IDisposable
{
    readonly HeadlessHost _host = new(audio: new AudioSystem(silent: true));
    readonly RedrawWatch _watch = new();
    readonly SpriteRenderer _sprite;
    readonly TextRenderer _text;
    readonly ParticleSystem _sparkle;
    readonly GameObject _child;

    public RedrawTests()
    {
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var parent = new GameObject("car");
        _sprite = parent.AddComponent<SpriteRenderer>();
        _sprite.sprite = Picture(100, 100);
        _child = new GameObject("wheel");
        _child.transform.SetParent(parent.transform, worldPositionStays: false);
        _child.AddComponent<SpriteRenderer>().sprite = _sprite.sprite;
        _text = new GameObject("label").AddComponent<TextRenderer>();
        _text.text = "bee";
        _sparkle = new GameObject("sparkle").AddComponent<ParticleSystem>();
        _sparkle.sprite = _sprite.sprite;
        _sparkle.looping = false;
        _sparkle.burstCount = 5;
        _sparkle.startLifetimeMin = _sparkle.startLifetimeMax = 10f;
    }

    public void Dispose() => _host.Dispose();

    static Sprite Picture(int w, int h) => new(Texture.FromEncoded(Testing.PngHeader.Of(w, h))!, new Vector2(0.5f, 0.5f));

    /// <summary>Steps a frame (the change made before it) and asks the watch, as the window does after each step.</summary>
    bool FrameChanged(Action? change = null)
    {
        change?.Invoke();
        _host.Step();
        return _watch.Changed(_host.world);
    }

    public static TheoryData<string> Changes => new()
    {
        "move", "move a parent", "rotate", "scale", "picture", "tint", "flip", "order", "material colour",
        "deactivate", "activate", "destroy", "new sprite", "text", "text colour", "particles", "camera size",
        "camera move", "backdrop colour", "screen size", "press",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_a_frame_can_bring_asks_for_a_drawing_and_the_next_still_frame_does_not(string change)
    {
        FrameChanged();
        Assert.False(FrameChanged(), "a still world must not ask for a drawing");
        var w = _host.world;
        Action act = change switch
        {
            "move" => () => _child.transform.localPosition = new Vector3(0.01f, 0, 0),
            "move a parent" => () => _sprite.transform.position = new Vector3(0, 0.01f, 0),
            "rotate" => () => _child.transform.localRotation = 1f,
            "scale" => () => _child.transform.localScale = new Vector3(1.1f, 1, 1),
            "picture" => () => _sprite.sprite = Picture(50, 50),
            "tint" => () => _sprite.color = new Color(1, 1, 1, 0.5f),
            "flip" => () => _sprite.flipX = true,
            "order" => () => _sprite.sortingOrder = 3,
            "material colour" => () => _sprite.material.color = new Color(1, 0, 0, 1),
            "deactivate" => () => _child.SetActive(false),
            "activate" => (() => { _child.SetActive(false); _host.Step(); _watch.Changed(w); _child.SetActive(true); }),
            "destroy" => () => GameObject.Destroy(_child),
            "new sprite" => () => new GameObject("coin").AddComponent<SpriteRenderer>().sprite = _sprite.sprite,
            "text" => () => _text.text = "bus",
            "text colour" => () => _text.color = Color.white,
            "particles" => () => _sparkle.Play(),
            "camera size" => () => w.mainCamera!.orthographicSize = 6f,
            "camera move" => () => w.mainCamera!.transform.position = new Vector3(1, 0, -10),
            "backdrop colour" => () => w.clearColor = new Color(0.5f, 0.5f, 1f, 1f),
            "screen size" => () => w.SetScreenSize(800, 600),
            "press" => () => _host.PressScreen(new Vector2(5, 5)),
            _ => throw new ArgumentException(change),
        };
        Assert.True(FrameChanged(act), $"'{change}' must ask for a drawing");
        if (change is "press" or "particles") return; // they draw while they last
        Assert.False(FrameChanged(), $"after '{change}' the next still frame must not ask for a drawing");
    }

    [Fact]
    public void Living_particles_and_a_held_pointer_ask_for_every_frame_and_the_frame_after_they_end()
    {
        FrameChanged();
        _sparkle.Play();
        for (int i = 0; i < 10; i++) Assert.True(FrameChanged(), $"frame {i} with living particles");
        _sparkle.Clear();
        Assert.True(FrameChanged(), "the frame in which the last particle went must be drawn");
        Assert.False(FrameChanged());
        _host.PressScreen(new Vector2(5, 5));
        for (int i = 0; i < 5; i++) Assert.True(FrameChanged(), $"frame {i} with the pointer held");
        _host.ReleaseScreen(new Vector2(5, 5));
        Assert.True(FrameChanged(), "the frame of the release");
        Assert.False(FrameChanged());
    }

    public static TheoryData<float, float, float, bool> Placements => new()
    {
        // x, y (window pixels, y down), scale; the picture is 100 x 100 with its pivot in the middle,
        // the view the 1280 x 720 window: outside only when no rotation can bring a corner in.
        { 640, 360, 1, false },
        { -50, 360, 1, false },      // half in at the left edge
        { -71, 360, 1, false },      // a corner can still reach in when turned
        { -73, 360, 1, true },
        { 1280 + 73, 360, 1, true },
        { 640, -73, 1, true },
        { 640, 720 + 60, 1, false },
        { 640, 720 + 150, 3, false }, // a large picture far off still reaches in
        { 640, 720 + 150, 1, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sprite_is_left_out_only_when_it_cannot_reach_the_view(float x, float y, float scale, bool outside)
    {
        var s = Picture(100, 100);
        Assert.Equal(outside, ViewCulling.Outside(s, x, y, new Vector2(scale, -scale), (0, 0, 1280, 720)));
    }
}
