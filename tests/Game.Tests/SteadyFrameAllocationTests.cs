using System.Numerics;
using Xunit;

namespace Zorbel.Tests;

/// <summary>
/// The moments of play that allocated on the main thread allocate nothing once their scene has
/// warmed up: the menu after a drive, the puzzle's fifth piece and its celebration (raining tyres,
/// confetti, cheer), the drive's coins and its finish with the pedal held, and sounds started by
/// taps. Each moment is played twice in the process: the first play warms up what the process does
/// once (compiling code, reading a clip); the second is measured, from a little after its scene came up.
/// </summary>
public class SteadyFrameAllocationTests
{
    const float Dt = 1f / 60f;
    const string Car = "32";

    public static TheoryData<string> Moments() => new()
    {
        "the menu after a drive",
        "the fifth piece and the celebration",
        "the coins and the finish",
        "taps on the mascot",
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_moment_of_play_allocates_nothing_once_its_scene_has_warmed_up(string moment)
    {
        Play(moment, out _).Dispose();
        // On a heavily loaded machine a warmed-up play now and then reads a few kilobytes (no
        // collection, no exception, in a different part of the frame each time): a third play
        // must then read nothing. What a moment allocates every time it is played, it allocates
        // in both.
        var measured = new List<long>();
        for (int play = 0; play < 2; play++)
        {
            using var run = Play(moment, out long bytes);
            Assert.Empty(run.Errors);
            measured.Add(bytes);
            if (bytes == 0) break;
        }
        Assert.True(measured[^1] == 0, $"{moment}: {string.Join(" then ", measured)} bytes allocated");
    }

    /// <summary>Plays the moment; <paramref name="bytes"/> is what the main thread allocated over its measured frames.</summary>
    static GameRun Play(string moment, out long bytes)
    {
        var run = new GameRun();
        // As in the window: clips are read and decoded on worker threads when they load, not when they first play.
        run.World.content.decodeOnLoad = true;
        General.ActualCar = Car;
        bytes = moment switch
        {
            "the menu after a drive" => MenuAfterDrive(run),
            "the fifth piece and the celebration" => FifthPiece(run),
            "the coins and the finish" => CoinsAndFinish(run),
            "taps on the mascot" => Taps(run),
            _ => throw new ArgumentException(moment),
        };
        return run;
    }

    static long Measure(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    static void Steps(GameRun run, int n)
    {
        for (int i = 0; i < n; i++) run.Step(Dt);
    }

    /// <summary>Two seconds of the menu, and time for the more-games button's requests (offline here) to come back.</summary>
    static void WarmUpMenu(GameRun run)
    {
        Steps(run, 120);
        Thread.Sleep(500);
        Steps(run, 30);
    }

    static Vector3 PedalPoint(GameRun run) => run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0);

    static long MenuAfterDrive(GameRun run)
    {
        General.LoadingScreen = false;
        run.Host.Load("TestCar");
        run.Step(Dt);
        run.Host.PressWorld(PedalPoint(run));
        for (int i = 0; i < 60 * 60 && !General.FinishRace; i++) run.Step(Dt);
        Assert.True(General.FinishRace, "the drive did not reach the finish");
        run.Host.ReleaseWorld(PedalPoint(run));
        for (int i = 0; i < 60 * 6 && run.Scene != "Main"; i++) run.Step(Dt);
        Assert.Equal("Main", run.Scene);
        WarmUpMenu(run);
        return Measure(() => Steps(run, 300));
    }

    static long FifthPiece(GameRun run)
    {
        run.Host.Load("Puzzle");
        Steps(run, 60);
        for (int k = 1; k <= 4; k++) Place(run, k);
        Steps(run, 30);
        var piece = run.Find("character" + Car + "_5");
        var parts = piece.GetComponent<PartsScript>()!;
        var from = piece.transform.position;
        var spot = piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0));
        // The fifth piece taken to its spot, then the celebration up to the hand-over to the drive
        // (4 s): the tyres raining and landing on the steering wheel and the buttons, the cheer, the
        // confetti, the star.
        long bytes = Measure(() =>
        {
            run.Host.PressWorld(from);
            run.Step(Dt);
            run.Host.MoveWorld(spot);
            for (int i = 0; i < 120 && !parts.TargetHit; i++) run.Step(Dt);
            run.Host.ReleaseWorld(spot);
            Steps(run, 220);
        });
        Assert.True(parts.TargetHit, "the fifth piece did not snap in");
        Assert.Equal("Puzzle", run.Scene);
        return bytes;
    }

    static void Place(GameRun run, int k)
    {
        var piece = run.Find("character" + Car + "_" + k);
        var parts = piece.GetComponent<PartsScript>()!;
        var spot = piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0));
        run.Host.PressWorld(piece.transform.position);
        run.Step(Dt);
        run.Host.MoveWorld(spot);
        for (int i = 0; i < 120 && !parts.TargetHit; i++) run.Step(Dt);
        Assert.True(parts.TargetHit, $"{piece.name} did not snap in");
        run.Host.ReleaseWorld(spot);
        run.Step(Dt);
    }

    static long CoinsAndFinish(GameRun run)
    {
        run.Host.Load("TestCar");
        Steps(run, 60);
        var pedal = PedalPoint(run);
        int coins = General.HighScore;
        // The pedal pressed and held to the finish, then the cheer until just before the menu comes back.
        long bytes = Measure(() =>
        {
            run.Host.PressWorld(pedal);
            for (int i = 0; i < 60 * 60 && !General.FinishRace; i++) run.Step(Dt);
            run.Host.ReleaseWorld(pedal);
            Steps(run, 180);
        });
        Assert.True(General.FinishRace, "the drive did not reach the finish");
        Assert.True(General.HighScore >= coins + 2, $"{General.HighScore - coins} coins taken");
        Assert.Equal("TestCar", run.Scene);
        return bytes;
    }

    static long Taps(GameRun run)
    {
        General.LoadingScreen = false;
        run.Host.Load("Main");
        WarmUpMenu(run);
        var boy = run.Find("Boy").transform.position;
        // The first tap warms up the giggle; the taps after it are measured.
        Tap(run, boy);
        return Measure(() =>
        {
            for (int i = 0; i < 4; i++) Tap(run, boy);
        });
    }

    /// <summary>A quick tap: pressed and let go inside one frame, then half a second.</summary>
    static void Tap(GameRun run, Vector3 at)
    {
        run.Host.PressWorld(at);
        run.Host.ReleaseWorld(at);
        Steps(run, 30);
    }
}

