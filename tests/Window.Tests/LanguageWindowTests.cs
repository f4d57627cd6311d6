using System.Globalization;
using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The game in another language in its real window: started on a German desktop
/// (LANG=de_DE.UTF-8) the word game lays out and speaks the first German word; started with
/// "--language he" it lays out the first Hebrew word from the right; the about page and the
/// grown-ups' card are in the run's language, and the about page switches it.
/// </summary>
public sealed class LanguageWindowTests
{
    readonly ITestOutputHelper _output;
    public LanguageWindowTests(ITestOutputHelper output) => _output = output;

    public static IEnumerable<object[]> Runs =>
    [
        // name, the environment's locale or null, the command line, the language it must speak,
        // the first word, the language the about page switches to.
        ["de", "de_DE.UTF-8", Array.Empty<string>(), "de", "biene", "ru"],
        ["he", null!, new[] { "--language", "he" }, "he", "דבורה", "fr"],
    ];

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_word_game_and_the_grown_ups_texts_speak_the_chosen_language(string name, string? locale, string[] args, string code, string firstWord, string switchTo)
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window checks need " + string.Join(", ", missing));
        var dir = Path.Combine(Places.outDir, "language-" + name);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var env = new Dictionary<string, string> { ["ZORBEL_GATE_SEED"] = GrownUpTaps.Seed.ToString(CultureInfo.InvariantCulture) };
        if (locale != null) env["LANG"] = locale;
        using var session = new LanguageSession(_output, dir, env, args, code);
        try
        {
            session.WordGame(firstWord);
            session.AboutAndCard(switchTo);
            session.JudgeSounds();
        }
        catch (RoadBlockedException e) { session.verdicts.Fail(e.Message); }
        session.Finish(Path.Combine(dir, "timeline.txt"));
    }
}

/// <summary>One run of the game in a language: the word game's first word, then the about page and the card.</summary>
sealed class LanguageSession : GameSession
{
    readonly string _dir;
    /// <summary>The language the game plays now.</summary>
    string _code;
    readonly Random _codes = new(GrownUpTaps.Seed);
    readonly List<ExpectedSound> _sounds = new();

    public LanguageSession(ITestOutputHelper output, string dir, IDictionary<string, string> env, string[] args, string code)
        : base(output, dir, env, args)
    {
        _dir = dir;
        _code = code;
        // The splash (4 s) and the title (6 s), then the menu.
        game.WaitUntil(game.now + 12);
    }

    Planner Plan(string scene) => Planner.Open(scene, Width, Height, () => { General.LoadingScreen = false; Language.Choose(_code); });

    void Press(Planner plan, string name)
    {
        var p = plan.PressPoint(name);
        Alive(name);
        game.Play(new Gesture().MoveTo(p.x, p.y).Pause(0.05).Down().Pause(0.08).Up());
        Note($"pressed {name} at {p}");
    }

    string Shot(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        game.Screenshot(path);
        Note("screenshot " + path);
        return path;
    }

    /// <summary>Share of dark pixels (an outline's black) in a box of the picture.</summary>
    static double Dark(Picture p, PixelRect r)
    {
        int dark = 0, all = 0;
        for (int y = Math.Max(0, r.y); y < Math.Min(p.height, r.y + r.height); y++)
            for (int x = Math.Max(0, r.x); x < Math.Min(p.width, r.x + r.width); x++)
            {
                int i = (y * p.width + x) * 3;
                all++;
                if (p.rgb[i] < 40 && p.rgb[i + 1] < 40 && p.rgb[i + 2] < 40) dark++;
            }
        return all == 0 ? 0 : dark / (double)all;
    }

    public void WordGame(string word)
    {
        using (var menu = Plan("Main"))
        {
            menu.Run(1.0);
            Press(menu, "words");
        }
        using var plan = Plan("Words");
        plan.Run(1.0);
        Thread.Sleep(1000);
        var shot = Picture.Load(Shot("words"));
        var lang = Language.Current(plan.world);
        if (lang.code != _code) verdicts.Fail($"the headless plan plays {lang.code}, not {_code}");

        // Laid out in the window as the plan has it: one black outline per letter, the first
        // letter's in the rightmost place for a right-to-left word.
        var tiles = word.Select((ch, i) => $"letter_{ch}_{i + 1}").ToList();
        var xs = tiles.Select(t => plan.Find(t + "_shadow").transform.position.X).ToList();
        bool rightToLeft = lang.rightToLeft;
        bool ordered = xs.Zip(xs.Skip(1), (a, b) => rightToLeft ? a > b : a < b).All(o => o);
        Note($"\"{word}\": outlines at x {string.Join(", ", xs.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))}");
        if (!ordered) verdicts.Fail($"\"{word}\" is not laid out {(rightToLeft ? "from the right" : "from the left")}: outlines at {string.Join(", ", xs)}");
        foreach (var t in tiles)
        {
            double dark = Dark(shot, plan.Bounds(t + "_shadow", margin: 0));
            if (dark < 0.08) verdicts.Fail($"the window shows no black outline for {t} ({dark:P0} dark)");
        }

        double last = 0;
        foreach (var t in tiles)
        {
            var tile = plan.Find(t);
            var from = plan.PressPoint(t, 40);
            var centre = plan.Pixel(tile.transform.position);
            var place = plan.Pixel(plan.Find(t + "_shadow").transform.position);
            var to = (x: place.x + from.x - centre.x, y: place.y + from.y - centre.y);
            // Up out of the row, across and down, so that the tile meets no other tile on the way.
            int lift = plan.Pixel(new Vector3(0, 1.5f, 0)).y + from.y - centre.y;
            var g = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05)
                .Glide(from.x, lift, 4, 0.012).Glide(to.x, lift, 6, 0.012).Glide(to.x, to.y, 4, 0.012).Pause(0.2).Up().Pause(0.1);
            int before = General.WordsHits;
            plan.Replay(g);
            plan.Run(0.1);
            if (General.WordsHits != before + 1 && General.WordsHits != 0)
                throw new RoadBlockedException($"the headless replay of the drag of {t} does not place it");
            Alive(t);
            double t0 = game.now;
            game.Play(g);
            last = game.now;
            var clip = lang.LetterClip(t[7]);
            _sounds.Add(new ExpectedSound($"the letter of {t}", clip, Rec(t0), Rec(last) + 0.3, RoadSession.HeardScore));
        }
        var wordClip = lang.words[0].clip;
        _sounds.Add(new ExpectedSound($"the word \"{word}\"", wordClip, Rec(last) + 0.7, Rec(last) + 1.9, RoadSession.HeardScore));
        game.WaitUntil(last + 2.6);
        Shot("words_done");
    }

    public void AboutAndCard(string switchTo)
    {
        using (var words = Plan("Words"))
            Press(words, "home");
        game.WaitUntil(game.now + 1.5);
        using (var menu = Plan("Main"))
        {
            menu.Run(1.0);
            Press(menu, "setting");
        }
        game.WaitUntil(game.now + 1.2);
        Shot("about-" + _code);

        // Another language, by its own name: the card asks first, in the language of the run.
        using (var about = Plan("scene_about"))
        {
            about.Run(0.5);
            var cream = about.Pixel(new Vector3(-5.6f, -0.3f, 0));
            Press(about, "language_" + switchTo);
            Thread.Sleep(600);
            var card = Picture.Load(Shot("card-" + _code));
            if (!IsCard(card, cream)) verdicts.Fail($"no grown-ups' card after pressing language_{switchTo}");
            GrownUpTaps.Pass(game, ParentalGate.NewCode(_codes), Width, Height, about);
        }
        game.WaitUntil(game.now + 1.2);
        Shot("about-" + switchTo);
        if (!game.logText.Contains($"[language] switched to {switchTo}", StringComparison.Ordinal))
            verdicts.Fail($"the game did not say it switched to {switchTo}");

        // The card of the sound panel, now in the new language.
        _code = switchTo;
        using (var about = Plan("scene_about"))
        {
            about.Run(0.5);
            var cream = about.Pixel(new Vector3(-5.6f, -0.3f, 0));
            Press(about, "music_up");
            Thread.Sleep(600);
            var card = Picture.Load(Shot("card-" + switchTo));
            if (!IsCard(card, cream)) verdicts.Fail("no grown-ups' card after pressing the music's step up");
        }
    }

    static bool IsCard(Picture p, (int x, int y) at)
    {
        int i = (at.y * p.width + at.x) * 3;
        int r = p.rgb[i], g = p.rgb[i + 1], b = p.rgb[i + 2];
        return Math.Abs(r - 0xFF) < 12 && Math.Abs(g - 0xF8) < 12 && Math.Abs(b - 0xE7) < 14;
    }

    public void JudgeSounds()
    {
        if (double.IsNaN(game.audioOpenedAt) || !File.Exists(game.recordingPath)) { verdicts.Fail("no recording"); return; }
        foreach (var e in _sounds)
        {
            var m = Listen(e.clip, e.from, e.to);
            if (m.score >= e.minScore) Note($"heard {e.label} ({e.clip}) at {m.time:F2} s (score {m.score:F2})");
            else verdicts.Fail($"{e.label}: {e.clip} expected between {e.from:F2} and {e.to:F2} s of the recording, not heard (best {m.score:F2} at {m.time:F2} s)");
        }
    }

    public void Finish(string timeline)
    {
        foreach (var problem in game.LogProblems()) verdicts.Fail("log: " + problem);
        File.WriteAllText(timeline, verdicts.timeline);
        Assert.True(verdicts.failures.Count == 0, verdicts.Report() + "\nsee " + timeline);
    }
}
