using System.Numerics;
using Xunit;
using Zorbel.Testing;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The kept frame: the window draws again only where a frame differs from the last drawn one.
/// Every kind of change a frame can bring must be drawn where it shows (the kept frame equals the
/// frame drawn whole at every pixel), and a still frame draws nothing again.
/// </summary>
public sealed class KeptFrameTests : IDisposable
{
    readonly HeadlessHost _host = new(320, 180, audio: new AudioSystem(silent: true));
    readonly KeptFrameModel _model = new();
    readonly SpriteRenderer _sprite;
    readonly TextRenderer _text;
    readonly ParticleSystem _sparkle;
    readonly GameObject _child;

    public KeptFrameTests()
    {
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var parent = new GameObject("car");
        parent.transform.position = new Vector3(-2, 0, 0);
        _sprite = parent.AddComponent<SpriteRenderer>();
        _sprite.sprite = Picture(200, 100);
        _child = new GameObject("wheel");
        _child.transform.SetParent(parent.transform, worldPositionStays: false);
        _child.transform.localPosition = new Vector3(0.5f, -0.3f, 0);
        _child.AddComponent<SpriteRenderer>().sprite = Picture(60, 60);
        // Something that stays put elsewhere in the view, which a change must not disturb.
        var tree = new GameObject("tree");
        tree.transform.position = new Vector3(6, 2, 0);
        tree.AddComponent<SpriteRenderer>().sprite = Picture(100, 150);
        _text = new GameObject("label").AddComponent<TextRenderer>();
        _text.transform.position = new Vector3(3, -3, 0);
        _text.text = "bee";
        _sparkle = new GameObject("sparkle").AddComponent<ParticleSystem>();
        _sparkle.transform.position = new Vector3(-5, 3, 0);
        _sparkle.sprite = _child.GetComponent<SpriteRenderer>()!.sprite;
        _sparkle.looping = false;
        _sparkle.burstCount = 5;
        _sparkle.startLifetimeMin = _sparkle.startLifetimeMax = 10f;
    }

    public void Dispose() => _host.Dispose();

    static Sprite Picture(int w, int h) => new(Texture.FromEncoded(Testing.PngHeader.Of(w, h))!, new Vector2(0.5f, 0.5f));

    /// <summary>Steps a frame (the change made before it) and draws it both ways; fails where the kept frame is wrong.</summary>
    void Frame(string what, Action? change = null)
    {
        change?.Invoke();
        _host.Step();
        var wrong = _model.Frame(_host.world);
        Assert.True(wrong == null, $"{what}: the kept frame is wrong at {wrong}");
    }


    [Theory]
    [MemberData(nameof(RedrawTests.Changes), MemberType = typeof(RedrawTests))] // every kind of change the redraw watch knows
    public void Every_change_is_drawn_again_where_it_shows_and_a_still_frame_draws_nothing(string change)
    {
        Frame("the first frame"); // straight to the window
        Frame("the kept frame filled");
        Frame("a still frame");
        Assert.Equal((1, 1, 0L), (_model.boxFrames, _model.unchangedFrames, _model.boxPixels));
        var w = _host.world;
        Action act = change switch
        {
            "move" => () => _child.transform.localPosition = new Vector3(0.6f, -0.3f, 0),
            "move a parent" => () => _sprite.transform.position = new Vector3(-2, 0.2f, 0),
            "rotate" => () => _child.transform.localRotation = 10f,
            "scale" => () => _child.transform.localScale = new Vector3(1.3f, 1, 1),
            "picture" => () => _sprite.sprite = Picture(50, 50),
            "tint" => () => _sprite.color = new Color(1, 1, 1, 0.5f),
            "flip" => () => _sprite.flipX = true,
            "order" => () => _sprite.sortingOrder = 3,
            "material colour" => () => _sprite.material.color = new Color(1, 0, 0, 1),
            "deactivate" => () => _child.SetActive(false),
            "activate" => (() => { _child.SetActive(false); Frame("deactivated"); _child.SetActive(true); }),
            "destroy" => () => GameObject.Destroy(_child),
            "new sprite" => () => new GameObject("coin").AddComponent<SpriteRenderer>().sprite = _sprite.sprite,
            "text" => () => _text.text = "bus",
            "text colour" => () => _text.color = Color.white,
            "particles" => () => _sparkle.Play(),
            "camera size" => () => w.mainCamera!.orthographicSize = 6f,
            "camera move" => () => w.mainCamera!.transform.position = new Vector3(1, 0, -10),
            "backdrop colour" => () => w.clearColor = new Color(0.5f, 0.5f, 1f, 1f),
            "screen size" => () => w.SetScreenSize(400, 300),
            "press" => () => _host.PressScreen(new Vector2(5, 5)),
            _ => throw new ArgumentException(change),
        };
        int boxes = _model.boxFrames;
        Frame(change, act);
        if (change != "press") Assert.True(_model.changedPixels > 0, $"'{change}' should change what is seen");
        for (int i = 0; i < 3; i++) Frame($"frame {i} after '{change}'");
        if (change is "particles") return; // they move while they live
        Frame($"still after '{change}'");
        Assert.Equal(0, _model.changedPixels);
        Assert.True(_model.unchangedFrames >= 2 && _model.boxFrames > boxes, $"after '{change}' a still frame must draw nothing again");
    }

    [Fact]
    public void A_small_change_draws_only_its_own_pixels_again_and_a_change_everywhere_draws_the_whole_frame()
    {
        Frame("the first frame");
        Frame("the kept frame filled");
        Frame("moved a little", () => _child.transform.localRotation = 5f);
        var view = _model.view;
        Assert.InRange(_model.boxPixels, 1, view.area / 20);
        int whole = _model.wholeFrames;
        Frame("everything moved", () => _host.world.mainCamera!.transform.position = new Vector3(0.5f, 0, -10));
        Assert.Equal(whole + 1, _model.wholeFrames);
    }
}
