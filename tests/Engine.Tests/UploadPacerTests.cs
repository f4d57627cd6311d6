using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// The uploads of a new scene's pictures, frame by frame, on a clock of microseconds where an
/// upload costs what it costs a software renderer here (about 2.5 ns a pixel and 50 µs each):
/// no frame stacks uploads past its 6 ms budget except one picture that alone is larger, every
/// picture goes up within a few frames, and a frame that spent more than 2 ms says so.
/// </summary>
public sealed class UploadPacerTests
{
    const long Budget = 6000, DrawAfter = 2000;

    static long Cost((int w, int h) p) => 50 + (long)p.w * p.h / 400;

    public static TheoryData<string, (int w, int h)[], int> Scenes => new()
    {
        // The menu: its two backdrops and six cards, decoded together.
        { "menu", [(1955, 1100), (1980, 1114), (460, 311), (460, 311), (460, 311), (460, 311), (460, 311), (460, 311)], 4 },
        // A puzzle: a strip, the vehicle's parts, the backdrop.
        { "puzzle", [(150, 150), (460, 311), (237, 146), (107, 92), (283, 147), (136, 136), (176, 176), (255, 255), (2000, 200), (1929, 1085)], 3 },
        // One picture larger than the whole budget, between small ones.
        { "huge", [(100, 100), (4096, 4096), (100, 100), (200, 200)], 3 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_frame_keeps_to_its_budget_and_every_picture_goes_up(string scene, (int w, int h)[] pictures, int withinFrames)
    {
        var pacer = new UploadPacer(Budget, DrawAfter);
        var pending = new List<(int w, int h)>(pictures);
        long clock = 0;
        int frames = 0;
        while (pending.Count > 0)
        {
            Assert.True(++frames <= withinFrames, $"{scene}: {pending.Count} pictures still not up after {withinFrames} frames");
            long start = clock += 16667;
            pacer.BeginFrame(start);
            long spent = 0; int count = 0; bool drawNext = false;
            for (int i = 0; i < pending.Count;)
            {
                var p = pending[i];
                if (!pacer.MayUpload((long)p.w * p.h, clock)) { i++; continue; }
                long cost = Cost(p);
                clock += cost; spent += cost; count++;
                pacer.Uploaded((long)p.w * p.h, cost);
                pending.RemoveAt(i);
            }
            drawNext = pacer.drawNextFrame;
            Assert.True(spent <= Budget + 1000 || count == 1, $"{scene}, frame {frames}: {count} uploads took {spent} µs");
            Assert.Equal(spent > DrawAfter, drawNext);
        }
    }
}

/// <summary>The collector's mode around scene loads: quiet only through the frame after each load, back as it was after it.</summary>
public sealed class QuietStartFrameTests
{
    [Theory]
    // Scene loads counted before each frame, and whether that frame is quiet.
    [InlineData("0,1,1,1", "-,q,-,-")]
    [InlineData("0,1,2,2,3,3", "-,q,q,-,q,-")] // a scene asked for by the last one's Start
    [InlineData("1,1,2", "q,-,q")]
    public void Only_the_frame_after_a_load_is_quiet(string loads, string quiet)
    {
        var was = System.Runtime.GCSettings.LatencyMode;
        try
        {
            var q = new QuietStartFrame();
            var counts = loads.Split(',').Select(int.Parse).ToArray();
            var expected = quiet.Split(',');
            for (int i = 0; i < counts.Length; i++)
            {
                q.BeforeStep(counts[i], inPlay: true);
                bool isQuiet = System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.LowLatency;
                Assert.True(isQuiet == (expected[i] == "q"), $"frame {i}: quiet {isQuiet}");
            }
            q.BeforeStep(counts[^1], inPlay: true);
            Assert.Equal(was, System.Runtime.GCSettings.LatencyMode);
            // Before the game's first picture nothing is quietened.
            q.BeforeStep(counts[^1] + 1, inPlay: false);
            Assert.Equal(was, System.Runtime.GCSettings.LatencyMode);
        }
        finally { System.Runtime.GCSettings.LatencyMode = was; }
    }
}
