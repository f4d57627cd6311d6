using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// What every real-window session shares: its own virtual display with the built game in a
/// 1280x720 window, a timeline of notes, and ears on the recording of what the game played.
/// </summary>
public abstract class GameSession : IDisposable
{
    public const int Width = 1280, Height = 720;

    public Verdicts verdicts { get; } = new();
    protected ITestOutputHelper output { get; }
    protected VirtualDisplay display { get; }
    protected GameWindow game { get; }
    readonly Dictionary<string, Sound> _clips = new();

    /// <summary>Starts the display and the game (writing into <paramref name="outDir"/>) and waits for its window.</summary>
    protected GameSession(ITestOutputHelper output, string outDir, IDictionary<string, string>? env = null, IReadOnlyList<string>? args = null)
    {
        this.output = output;
        display = VirtualDisplay.Start();
        try
        {
            game = GameWindow.Start(display, Places.gameRoot, outDir, env, args);
            game.FindWindow(Width, Height);
            var g = game.geometry;
            Note($"display {display.name}; game pid {game.pid} from {InstalledGame.exe ?? Places.gameRoot}; window {game.windowId} at {g.x},{g.y} size {g.width}x{g.height}");
            if (g.width != Width || g.height != Height) verdicts.Fail($"the window is {g.width}x{g.height}, the game asks for {Width}x{Height}");
            if (InstalledGame.exe != null)
                foreach (var problem in InstalledGame.Check(game.pid, game.windowId, display.Env(), Note)) verdicts.Fail(problem);
        }
        catch
        {
            game?.Dispose();
            display.Dispose();
            throw;
        }
    }

    protected void Note(string text)
    {
        var line = $"[{game?.now ?? 0,7:F2}] {text}";
        verdicts.Note(line);
        try { output.WriteLine(line); } catch (InvalidOperationException) { } // the test has already ended
        game?.Note(text);
    }

    /// <summary>A game-clock time as a time in the recording (which starts when the sound device opens).</summary>
    protected double Rec(double t) => t - game.audioOpenedAt;

    /// <summary>Stops the road if the game has gone.</summary>
    protected virtual void Alive(string where)
    {
        if (!game.alive)
            throw new RoadBlockedException($"{where}: the game {game.exitDescription}; last lines of {game.logPath}:\n{game.Tail()}");
    }

    /// <summary>A resource's sound at the analysis rate (read once).</summary>
    protected Sound Clip(string path)
    {
        if (!_clips.TryGetValue(path, out var s))
            _clips[path] = s = Sound.ReadWav(Places.Resource(path)).ForAnalysis();
        return s;
    }

    /// <summary>The recording so far between two recording times, at the analysis rate.</summary>
    protected Sound RecordingBetween(double from, double to, out double offset)
    {
        var all = Sound.ReadWav(game.recordingPath);
        offset = Math.Max(0, from);
        return all.Slice(offset, to).ForAnalysis();
    }

    protected ClipMatch Listen(string clip, double fromRec, double toRec) => Listen(Clip(clip), fromRec, toRec);

    /// <summary>Where a clip (or its opening) best matches the recording so far, between two recording times.</summary>
    protected ClipMatch Listen(Sound clip, double fromRec, double toRec)
    {
        var part = RecordingBetween(fromRec - 0.05, toRec + clip.duration + 0.1, out double offset);
        var m = ClipFinder.Find(part, clip, fromRec - offset, toRec - offset);
        return m with { time = m.time + offset };
    }

    public void Dispose()
    {
        game.Dispose();
        display.Dispose();
        GC.SuppressFinalize(this);
    }
}
