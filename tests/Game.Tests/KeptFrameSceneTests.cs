using System.Numerics;
using Xunit;
using Zorbel.Testing;

namespace Zorbel.Tests;

/// <summary>
/// The kept frame on the real scenes: every frame the window would draw in boxes equals the frame
/// drawn whole at every pixel, while the title plays, in the menu whose wheel rocks and tyres roll,
/// on a page turn and on the way to the word game (whose first frame takes two); and the menu,
/// once its title is over, draws again only a small part of its view.
/// </summary>
public sealed class KeptFrameSceneTests
{
    [Fact]
    public void The_title_and_the_menu_drawn_in_boxes_equal_the_frames_drawn_whole()
    {
        using var run = new GameRun(width: 640, height: 360);
        run.Host.Load("Main");
        var model = new KeptFrameModel();
        void Frames(string what, float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                run.Step();
                var wrong = model.Frame(run.World);
                Assert.True(wrong == null, $"{what}, frame {i}: the kept frame is wrong at {wrong}");
            }
        }
        Frames("the title", 9f);
        Assert.Equal("Main", run.Scene);
        long pixels = model.boxPixels;
        int frames = model.boxFrames, whole = model.wholeFrames;
        Frames("the menu", 3f);
        Assert.Equal(whole, model.wholeFrames);
        Assert.Equal(frames + 180, model.boxFrames);
        // The wheel, the tyres and the mascot move: a few boxes, a small part of the view.
        Assert.InRange((model.boxPixels - pixels) / 180, 1, model.view.area / 6);

        run.Host.PressWorld(new Vector3(8.85f, 0, 0)); // "next"
        run.Step();
        run.Host.ReleaseWorld(new Vector3(8.85f, 0, 0));
        Frames("a page turn", 1.5f);
        run.Host.PressWorld(new Vector3(8.4f, -4.08f, 0)); // the word game
        run.Step();
        run.Host.ReleaseWorld(new Vector3(8.4f, -4.08f, 0));
        int twoFrames = model.twoFrameWholes;
        Frames("the word game", 3f);
        Assert.Equal("Words", run.Scene);
        Assert.Equal(twoFrames + 1, model.twoFrameWholes); // its first frame, drawn in two
        Assert.Empty(run.Errors);
    }
}
