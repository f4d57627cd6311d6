using System.Numerics;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>One game session that presses the buttons, listens for their answers and photographs the rewards.</summary>
public sealed class FeelSession : GameSession
{
    /// <summary>The longest a press may wait for its sound.</summary>
    public const double MaxAnswer = 0.100;

    static readonly string _out = Path.Combine(Places.outDir, "feel");
    readonly List<string> _answers = new();
    const int W = Width, H = Height;
    /// <summary>The numbers the game's grown-ups' cards ask for, in order.</summary>
    readonly Random _codes = new(GrownUpTaps.Seed);

    public FeelSession(ITestOutputHelper output)
        : base(output, CleanOutDir(), new Dictionary<string, string> { ["ZORBEL_GATE_SEED"] = GrownUpTaps.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
    {
    }

    static string CleanOutDir()
    {
        if (Directory.Exists(_out)) Directory.Delete(_out, true);
        Directory.CreateDirectory(_out);
        return _out;
    }

    static Planner Plan(string scene, Action? state = null, double run = 1.0)
    {
        var p = Planner.Open(scene, W, H, () => { General.LoadingScreen = false; state?.Invoke(); });
        p.Run(run);
        return p;
    }

    string Shot(string name)
    {
        var path = Path.Combine(_out, name + ".png");
        game.Screenshot(path);
        Note($"screenshot {name}.png");
        return path;
    }

    /// <summary>
    /// How much sound the wave writer has put in the recording so far, in seconds: the point of
    /// the recording the game's mixer has reached at this moment. A sound the game starts now
    /// lands at or after it.
    /// </summary>
    double RecordedSoFar()
    {
        var head = new byte[256];
        int got;
        using (var f = new FileStream(game.recordingPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            got = f.Read(head, 0, head.Length);
            long length = f.Length;
            int fmt = IndexOf(head, got, "fmt "), data = IndexOf(head, got, "data");
            if (fmt < 0 || data < 0) return double.NaN;
            int channels = BitConverter.ToInt16(head, fmt + 10), rate = BitConverter.ToInt32(head, fmt + 12), bits = BitConverter.ToInt16(head, fmt + 22);
            return (length - (data + 8)) / (double)(channels * bits / 8) / rate;
        }
    }

    static int IndexOf(byte[] b, int n, string tag)
    {
        for (int i = 12; i + 4 <= n; i++)
            if (b[i] == tag[0] && b[i + 1] == tag[1] && b[i + 2] == tag[2] && b[i + 3] == tag[3]) return i;
        return -1;
    }

    /// <summary>
    /// Presses (and lets go of) the object where the headless world says it is, and notes where
    /// the recording stood when the press had been sent; <see cref="JudgeAnswers"/> then listens
    /// for the answer: one of the clips must start within <see cref="MaxAnswer"/> of that moment,
    /// measured on the recording's own timeline.
    /// </summary>
    /// <param name="off">Pixels from the middle, as a finger lands off it (kept only where it still presses the object).</param>
    /// <param name="quick">Let go at once: the press and the release reach the game within one frame.</param>
    void Press(string what, Planner plan, string name, string[]? clips = null, double settle = 0.7, (int x, int y) off = default, bool quick = false)
    {
        clips ??= ["sfx/tap"];
        var p = plan.PressPoint(name);
        var moved = (x: p.x + off.x, y: p.y + off.y);
        if (off != default && plan.HitAt(moved) == plan.Find(name)) p = moved;
        Alive(what);
        game.Play(new Gesture().MoveTo(p.x, p.y).Pause(0.05));
        double sending = game.now;
        game.Play(quick ? new Gesture().Down().Up() : new Gesture().Down());
        double sent = game.now;
        double at = RecordedSoFar();
        if (!quick) game.Play(new Gesture().Pause(0.06).Up());
        _presses.Add(new PressMade($"{what} ({name} at {p.x},{p.y})", clips, at, sent, sent - sending));
        double longest = clips.Max(c => Clip(c).duration);
        game.WaitUntil(sent + Math.Max(settle, 0.4 + longest + 0.5));
    }

    sealed record PressMade(string what, string[] clips, double at, double sent, double sending);
    readonly List<PressMade> _presses = new();

    /// <summary>
    /// Listens for the answer of every press in the recording as it stands at the end, each in the
    /// stretch from just before the press to 0.4 s after it. Judged on the finished stretch: read
    /// while the device was still writing it, a press's answer came out lower now and then (the
    /// mascot's giggle 0.59 in two runs of three, where the file read afterwards scores it 1.00 at
    /// the same place).
    /// </summary>
    public void JudgeAnswers()
    {
        if (_presses.Count == 0 || !File.Exists(game.recordingPath)) return;
        Sound recording;
        try { recording = Sound.ReadWav(game.recordingPath).ForAnalysis(); }
        catch (Exception e) { verdicts.Fail("sound: cannot read the recording: " + e.Message); return; }
        // A long answer (the giggle) is judged by its opening, with the bar the play-through sets
        // for the cheer's opening (0.5); it stays below 0.2 where it does not play.
        Sound Opening(string c) { var s = Clip(c); return s.duration > 0.4 ? s.Slice(0, 0.4) : s; }
        foreach (var (what, clips, at, sent, sending) in _presses)
        {
            var (clip, m) = clips.Select(c => (c, ClipFinder.Find(recording, Opening(c), at - 0.05, at + 0.4))).OrderByDescending(x => x.Item2.score).First();
            double after = m.time - at;
            string figures = $"{what}: {clip} starts {after * 1000:F0} ms after the press " +
                $"(on the game's clock {(m.time - Rec(sent)) * 1000:F0} ms; sending the press took {sending * 1000:F0} ms; score {m.score:F2})";
            _answers.Add(figures);
            Note(figures);
            double bar = Clip(clip).duration > 0.4 ? 0.5 : RoadSession.HeardScore;
            if (m.score < bar) verdicts.Fail($"{what}: none of {string.Join(", ", clips)} after the press (best: {clip}, score {m.score:F2} at {m.time:F2} s of the recording)");
            else if (after > MaxAnswer) verdicts.Fail($"{what}: the {clip} came {after * 1000:F0} ms after the press (at most {MaxAnswer * 1000:F0} ms)");
        }
        _presses.Clear();
    }

    public void Play()
    {
        var until = game.now + 15;
        while (double.IsNaN(game.audioOpenedAt) && game.now < until) { Alive("start"); Thread.Sleep(20); }
        if (double.IsNaN(game.audioOpenedAt)) throw new InvalidOperationException("no sound device: the recording never appeared");
        // Splash (4 s) and title (6 s), then the menu.
        game.WaitUntil(game.audioOpenedAt + 12.5);

        using (var menu = Plan("Main"))
        {
            // The music off, as a parent may leave it: the presses are then heard on their own.
            Press("the music button (grown-ups)", menu, "music");
            // The music switch asks the grown-ups first.
            GrownUpTaps.Pass(game, ParentalGate.NewCode(_codes), W, H, menu);
            game.WaitUntil(game.now + 0.5);
            Press("the mascot", menu, "Boy", ["sfx/giggle"]);
            Press("next page", menu, "next", ["sfx/tap", "sfx/slide"], settle: 1.0);
            Press("previous page", menu, "back", ["sfx/tap", "sfx/slide"], settle: 1.0);
            Press("the about page (grown-ups)", menu, "setting", settle: 1.3);
        }
        Shot("about");
        using (var about = Plan("scene_about")) Press("home on the about page (a quick tap)", about, "home", settle: 1.3, quick: true);
        using (var menu = Plan("Main")) Press("the menu's steering wheel", menu, "volante1", settle: 2.2);
        using (var drive = Plan("TestCar", () => General.ActualCar = "9")) Press("home in the drive (near its edge)", drive, "home", settle: 1.3, off: (-28, 20));
        using (var menu = Plan("Main")) Press("a vehicle card (35 px off its middle)", menu, "car_1", settle: 1.5, off: (35, -20));
        using (var puzzle = Plan("Puzzle", () => General.ActualCar = "1")) Press("the puzzle's steering wheel", puzzle, "volante", settle: 2.2);
        using (var drive = Plan("TestCar", () => General.ActualCar = "1")) Press("home in the drive", drive, "home", settle: 1.3);

        using (var menu = Plan("Main")) Press("the word game", menu, "words", settle: 1.3);
        for (int word = 0; word < 3; word++)
        {
            CompleteWord(word);
            using var words = Plan("Words", () => General.WordsCurrentWord = word, 0.5);
            General.WordsCurrentWord = word + 1;   // as once the word is spoken: the arrow shows
            words.Run(1.0);
            if (word < 2) Press("the next-word arrow", words, "next_word", settle: 1.3);
            else Press("home in the word game (a quick tap)", words, "home", settle: 1.3, quick: true);
        }

        using (var menu = Plan("Main")) Press("a vehicle card", menu, "car_1", settle: 1.3);
        PuzzleAndDrive("1");

        // Back in the menu 4 s after the finish: the music on again.
        game.WaitUntil(game.now + 5.5);
        using (var menu = Plan("Main"))
        {
            Press("the music button again", menu, "music");
            GrownUpTaps.Pass(game, ParentalGate.NewCode(_codes), W, H, menu);
        }
    }

    static readonly string[] WordList = ["bee", "bus", "car"];

    void CompleteWord(int index)
    {
        string word = WordList[index];
        using var plan = Plan("Words", () => General.WordsCurrentWord = index);
        var drags = new List<Gesture>();
        for (int i = 0; i < word.Length; i++)
        {
            string name = $"letter_{word[i]}_{i + 1}";
            var tile = plan.Find(name);
            var from = plan.PressPoint(name, 40);
            var centre = plan.Pixel(tile.transform.position);
            var place = plan.Pixel(plan.Find(name + "_shadow").transform.position);
            var to = (x: place.x + from.x - centre.x, y: place.y + from.y - centre.y);
            var g = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05).Glide(to.x, to.y, 6, 0.012).Pause(0.2).Up().Pause(0.1);
            plan.Replay(g);
            plan.Run(0.1);
            drags.Add(g);
        }
        foreach (var g in drags) { Alive(word); game.Play(g); }
        double last = game.now;
        game.WaitUntil(last + 0.8);
        var before = Shot($"word_{word}_before");
        // Spoken 1.5 s after the last letter; the picture pops in over 0.6 s.
        game.WaitUntil(last + 2.6);
        var after = Shot($"word_{word}");
        var box = new PixelRect(W / 2 - 110, (int)(H * 0.04), 220, 180);
        double changed = Changed(before, after, box);
        Note($"word \"{word}\": {changed * 100:F0} % of the picture's place above the word changed once it was spoken");
        if (changed < 0.2) verdicts.Fail($"word \"{word}\": no picture above the word after it was spoken (only {changed * 100:F0} % of {box} changed; see {after})");
    }

    void PuzzleAndDrive(string car)
    {
        var plan = Plan("Puzzle", () => General.ActualCar = car, 1.2);
        var drags = new List<(Gesture g, Vector3 spot)>();
        for (int k = 1; k <= 5; k++)
        {
            var piece = plan.Find($"character{car}_{k}");
            var parts = piece.GetComponent<PartsScript>()!;
            var target = piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0));
            var from = plan.PressPoint(piece.name, 60);
            var to = plan.Pixel(target);
            var g = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05).Glide(to.x, to.y, 6, 0.012).Pause(0.25);
            plan.Replay(g);
            plan.Replay(new Gesture().Up());
            if (!parts.TargetHit) throw new InvalidOperationException($"puzzle: the headless drag of {piece.name} does not place it");
            drags.Add((g, target));
        }
        double snap5 = 0;
        for (int k = 1; k <= 5; k++)
        {
            Alive($"piece {k}");
            game.Play(drags[k - 1].g);
            if (k == 1)
            {
                // The sparkle lasts about 0.6 s from the snap, which comes at the end of the drag.
                var sparkle = Shot("sparkle");
                game.Play(new Gesture().Up());
                game.WaitUntil(game.now + 1.2);
                var calm = Shot("sparkle_after");
                var p = plan.Pixel(drags[0].spot);
                var around = new PixelRect(p.x - 90, p.y - 90, 180, 180);
                double changed = Changed(calm, sparkle, around);
                Note($"snap sparkle: {changed * 100:F0} % of the 180 px around the spot differs from the same place 1.2 s later");
                if (changed < 0.15) verdicts.Fail($"snap sparkle: hardly anything to see around the spot ({changed * 100:F0} %; see {sparkle})");
            }
            else game.Play(new Gesture().Pause(0.05).Up());
            if (k == 5) snap5 = game.now;
        }
        plan.Dispose();
        game.WaitUntil(snap5 + 0.9);
        Shot("puzzle_party");

        // The drive loads 4 s after the party started; hold the pedal to the finish.
        game.WaitUntil(snap5 + 4.0 + 1.8);
        using var drive = Plan("TestCar", () => General.ActualCar = car, 1.5);
        var pedal = drive.Pixel("pedal");
        var pedalAt = (x: pedal.x, y: pedal.y - 60);
        drive.Replay(new Gesture().MoveTo(pedalAt.x, pedalAt.y).Down());
        double expected = 0;
        while (!General.FinishRace && expected < 90) { drive.Step(); expected += Planner.FrameTime; }
        Alive("pedal");
        double t0 = game.now;
        game.Play(new Gesture().MoveTo(pedalAt.x, pedalAt.y).Pause(0.05).Down());
        Note($"holding the pedal; the headless drive reaches the finish after {expected:F1} s");

        // A burst of pictures around the expected finish; the one just after the cheer is kept.
        var shots = new List<(double at, string path)>();
        var cheer = Clip("sfx/cheer").Slice(0, 0.6);
        double finish = double.NaN, heardUpTo = Rec(t0) + 1.0;
        int n = 0;
        while (game.now < t0 + expected * 1.5 + 10)
        {
            Alive("drive");
            if (game.now > t0 + expected - 1.5 && shots.Count < 40)
            {
                var path = Path.Combine(_out, $"finish_burst_{n++:D2}.png");
                shots.Add((game.Screenshot(path), path));
            }
            else Thread.Sleep(200);
            double upTo = Rec(game.now) - cheer.duration - 0.3;
            if (upTo > heardUpTo)
            {
                var m = Listen(cheer, heardUpTo, upTo);
                if (m.score >= 0.45) { finish = game.audioOpenedAt + m.time; break; }
                heardUpTo = upTo;
            }
        }
        game.Play(new Gesture().Up());
        if (double.IsNaN(finish)) { verdicts.Fail("drive: no finish cheer heard"); return; }
        Note($"finish: the cheer {finish - t0:F1} s after the pedal went down");
        var pick = shots.Where(s => s.at >= finish + 0.75).OrderBy(s => s.at).FirstOrDefault();
        if (pick.path == null) { verdicts.Fail("drive: no picture after the finish"); return; }
        File.Copy(pick.path, Path.Combine(_out, "finish.png"), true);
        Note($"finish.png: taken {pick.at - finish:F2} s after the cheer started");
        foreach (var s in shots) File.Delete(s.path);
    }

    /// <summary>Share of the pixels of an area that differ by more than 15 % between two pictures.</summary>
    static double Changed(string a, string b, PixelRect area)
    {
        var pa = Picture.Load(a); var pb = Picture.Load(b);
        int diff = 0, all = 0;
        for (int y = Math.Max(0, area.y); y < Math.Min(pa.height, area.y + area.height); y++)
            for (int x = Math.Max(0, area.x); x < Math.Min(pa.width, area.x + area.width); x++)
            {
                int i = (y * pa.width + x) * 3;
                int d = Math.Max(Math.Abs(pa.rgb[i] - pb.rgb[i]), Math.Max(Math.Abs(pa.rgb[i + 1] - pb.rgb[i + 1]), Math.Abs(pa.rgb[i + 2] - pb.rgb[i + 2])));
                all++;
                if (d > 38) diff++;
            }
        return all == 0 ? 0 : diff / (double)all;
    }

    public void Write()
    {
        File.WriteAllText(Path.Combine(_out, "answers.txt"), string.Join("\n", _answers) + "\n");
        File.WriteAllText(Path.Combine(_out, "feel.txt"), verdicts.timeline + "\n" + verdicts.Report() + "\n");
    }
}
