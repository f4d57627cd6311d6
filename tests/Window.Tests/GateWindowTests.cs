using System.Globalization;
using Xunit;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

/// <summary>
/// The grown-ups' check in the built game's window: "share" shows the card, a grown-up's taps on
/// the numbers hand the mail to the desktop's opener (a stand-in on PATH that writes down what it
/// is given), at 1280x720 and at 800x600; Escape asks too; a minute of a toddler's random taps
/// and sweeps opens nothing; the window manager's close button still ends the game at once.
/// </summary>
public sealed class GateWindowTests
{
    readonly ITestOutputHelper _output;
    public GateWindowTests(ITestOutputHelper output) => _output = output;

    const int Seed = GrownUpTaps.Seed;

    [Fact]
    public void A_grown_up_gets_through_the_check_and_a_toddler_never_does()
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window checks need " + string.Join(", ", missing));
        var dir = Path.Combine(Places.outDir, "gate");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var bin = Path.Combine(dir, "bin");
        Directory.CreateDirectory(bin);
        var opened = Path.Combine(dir, "opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\n# Stands in for the desktop's opener: writes down each link it is given.\nprintf '%s\\n' \"$*\" >> \"" + opened + "\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string>
        {
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["ZORBEL_GATE_SEED"] = Seed.ToString(CultureInfo.InvariantCulture),
        };
        var codes = new Random(Seed);
        string Opened() => File.Exists(opened) ? File.ReadAllText(opened) : "";
        string share = JavaBridge.MailLink("Zorbel Free",
            "Zorbel is a safe place for toddlers to play while learning new skills. \n\n " + Settings.StorePage(Platform.AppPackageIdentifier) + " ") + "\n";
        var failures = new List<string>();
        void Check(bool ok, string what) { if (!ok) failures.Add(what); _output.WriteLine((ok ? "ok    " : "FAIL  ") + what); }

        using var display = VirtualDisplay.Start();
        using var game = GameWindow.Start(display, Places.gameRoot, dir, env);
        game.FindWindow(1280, 720);
        // The splash (4 s) and the title (6 s), then the menu.
        game.WaitUntil(game.now + 12);

        // ---- 1280x720 and 800x600: share, the card, a grown-up's three taps --------------------
        int mails = 0;
        foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
        {
            if (game.geometry.width != w)
            {
                Shell.Check("xdotool", ["windowsize", game.windowId, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture)], display.Env());
                Thread.Sleep(1500);
                game.Refresh();
            }
            using var plan = Planner.Open("Main", w, h, () => General.LoadingScreen = false);
            var sharePx = plan.PressPoint("share");
            ParentalGate.Ask("share Zorbel", () => { });
            plan.Step();
            var keys = Enumerable.Range(0, 10).Select(d => plan.PressPoint("gate_key_" + d)).ToArray();
            var cream = plan.Pixel(plan.Find("gate_card").transform.position + new System.Numerics.Vector3(-5.6f, -0.3f, 0));
            ParentalGate.Dismiss();

            double pressed = game.now;
            game.Play(new Gesture().MoveTo(sharePx.x, sharePx.y).Down().Pause(0.08).Up());
            Thread.Sleep(500);
            var shot = Path.Combine(dir, $"gate-{w}x{h}.png");
            game.Screenshot(shot);
            Check(IsCard(Picture.Load(shot), cream), $"{w}x{h}: the card shows after a press on share");
            Check(Opened().Length == mails * share.Length, $"{w}x{h}: nothing opened before the grown-up's taps");
            // A grown-up reads the numbers (0.6 s) and taps them, letting go a little off each key.
            Thread.Sleep(600);
            var code = ParentalGate.NewCode(codes);
            foreach (var d in code)
            {
                var k = keys[d];
                game.Play(new Gesture().MoveTo(k.x, k.y).Down().Pause(0.06).MoveTo(k.x + 30, k.y + 12).Up().Pause(0.3));
            }
            double took = game.now - pressed;
            Thread.Sleep(700);
            mails++;
            Check(Opened() == string.Concat(Enumerable.Repeat(share, mails)), $"{w}x{h}: the mail link reached the opener after {took:0.0} s (opener got: {Opened().Trim()})");
            Check(took < 4, $"{w}x{h}: share to the opened mail in {took:0.0} s, under 4 s");
            var after = Path.Combine(dir, $"gate-{w}x{h}-passed.png");
            game.Screenshot(after);
            Check(!IsCard(Picture.Load(after), cream), $"{w}x{h}: the card is gone once passed");
        }
        Shell.Check("xdotool", ["windowsize", game.windowId, "1280", "720"], display.Env());
        Thread.Sleep(1500);
        game.Refresh();

        // ---- Escape asks before closing; the card's close button keeps the game ----------------
        using (var plan = Planner.Open("Main", 1280, 720, () => General.LoadingScreen = false))
        {
            ParentalGate.Ask("close Zorbel", () => { });
            plan.Step();
            var close = plan.PressPoint("gate_close");
            var cream = plan.Pixel(plan.Find("gate_card").transform.position + new System.Numerics.Vector3(-5.6f, -0.3f, 0));
            ParentalGate.Dismiss();
            // Other keys do nothing; Escape asks.
            Shell.Check("xdotool", ["windowfocus", game.windowId], display.Env());
            Shell.Check("xdotool", ["key", "a", "space", "Return", "F1", "Escape"], display.Env());
            Thread.Sleep(600);
            var shot = Path.Combine(dir, "escape.png");
            game.Screenshot(shot);
            Check(game.alive && IsCard(Picture.Load(shot), cream), "Escape shows the card and the game stays open");
            codes.Next();   // the card drew its numbers
            game.Play(new Gesture().MoveTo(close.x, close.y).Down().Pause(0.08).Up());
            Thread.Sleep(600);
            game.Screenshot(shot);
            Check(game.alive && !IsCard(Picture.Load(shot), cream), "the close button takes the card away and the game plays on");
        }

        // ---- a minute of a toddler's taps and sweeps over the whole window ----------------------
        var rng = new Random(7);
        int gestures = 0, cardsBefore = Cards(game.logText);
        double until = game.now + 60;
        (int, int) Anywhere() => rng.NextDouble() < 0.35
            ? (rng.Next(4) switch { 0 => (rng.Next(1280), rng.Next(40)), 1 => (rng.Next(1280), 719 - rng.Next(40)), 2 => (rng.Next(40), rng.Next(720)), _ => (1279 - rng.Next(40), rng.Next(720)) })
            : (rng.Next(1280), rng.Next(720));
        while (game.now < until && game.alive)
        {
            // Now and then a grown-up brings the child back to the menu with the home button
            // (top left in the puzzle, the drive and the word game), where the ways out are.
            if (gestures % 10 == 9) { game.Play(new Gesture().MoveTo(55, 52).Down().Pause(0.08).Up().Pause(0.8)); gestures++; continue; }
            var (x, y) = Anywhere();
            var g = new Gesture().MoveTo(x, y).Down();
            switch (rng.Next(3))
            {
                case 0: break;                                                    // down and up at once
                case 1: g.Pause(0.03 + rng.NextDouble() * 0.3); break;            // a tap held a moment
                default: var (x2, y2) = Anywhere(); g.Glide(x2, y2, 40, 0.016); break;    // a sweep
            }
            g.Up().Pause(rng.NextDouble() * 0.15);
            game.Play(g);
            gestures++;
        }
        int cards = Cards(game.logText) - cardsBefore;
        Check(game.alive && cards > 0, $"the game ran through {gestures} random taps and sweeps; the card opened {cards} times");
        Check(Opened() == string.Concat(Enumerable.Repeat(share, mails)), $"{gestures} random taps and sweeps opened nothing (opener got {Opened().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length} links, {mails} from the grown-up)");
        game.Screenshot(Path.Combine(dir, "after-random-taps.png"));

        // ---- the window manager's close button ends the game at once ----------------------------
        double asked = game.now;
        WindowManager.Close(display.name, game.windowId);
        bool ended = game.WaitForExit(3);
        Check(ended, $"the window manager's close ended the game in {game.now - asked:0.00} s");
        var problems = game.LogProblems();
        Check(problems.Count == 0, "the game's log has no errors: " + string.Join(" / ", problems.Take(3)));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static int Cards(string log) => log.Split('\n').Count(l => l.Contains("[gate] asks the grown-ups"));

    /// <summary>The card's cream body at the given window pixel.</summary>
    static bool IsCard(Picture p, (int x, int y) at)
    {
        int i = (at.y * p.width + at.x) * 3;
        int r = p.rgb[i], g = p.rgb[i + 1], b = p.rgb[i + 2];
        return Math.Abs(r - 0xFF) < 12 && Math.Abs(g - 0xF8) < 12 && Math.Abs(b - 0xE7) < 14;
    }
}
