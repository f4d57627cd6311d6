using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Zorbel.WindowTests;

/// <summary>
/// The window on displays of other sizes, with and without a window manager, full screen with
/// F11 (left by F11 again through the grown-ups' card), and quick clicks (pressed and released between two frames) on the menu. Each case runs
/// the built game on a virtual display of its own and judges what the window shows: the menu
/// compared with itself before and after a click (the cards move a page and come back), and the
/// window's place and size as the X server reports them.
/// </summary>
public sealed class WindowFitTests
{
    readonly ITestOutputHelper _output;
    public WindowFitTests(ITestOutputHelper output) => _output = output;

    static string Shots => Path.Combine(Places.outDir, "window-fit");

    /// <summary>The game on a display of the given size (with openbox as window manager if asked), in the menu after the title.</summary>
    sealed class Session : IDisposable
    {
        public readonly VirtualDisplay display;
        public readonly GameWindow game;
        readonly Process? _windowManager;
        readonly ITestOutputHelper _output;

        public Session(int width, int height, bool windowManager, string tag, ITestOutputHelper output, int expectW, int expectH)
        {
            _output = output;
            display = VirtualDisplay.Start(width, height);
            try
            {
                if (windowManager)
                {
                    Assert.True(Shell.Which("openbox") != null, "the window-manager case needs openbox (Debian: openbox)");
                    var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    psi.Environment["DISPLAY"] = display.name;
                    _windowManager = Process.Start(psi)!;
                    _windowManager.OutputDataReceived += (_, _) => { };
                    _windowManager.ErrorDataReceived += (_, _) => { };
                    _windowManager.BeginOutputReadLine();
                    _windowManager.BeginErrorReadLine();
                    Thread.Sleep(800);
                }
                game = GameWindow.Start(display, Places.gameRoot, Path.Combine(Shots, tag),
                    new Dictionary<string, string> { ["ZORBEL_GATE_SEED"] = GrownUpTaps.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                game.FindWindow(expectW, expectH);
                Note($"{tag}: display {display.name} {width}x{height}{(windowManager ? " with openbox" : "")}; window at {Placed()}");
                // Splash (4 s) and title (6 s); then the menu stands still but for the tyres and the mascot.
                game.WaitUntil(14);
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public void Note(string text) { try { _output.WriteLine(text); } catch (InvalidOperationException) { } game?.Note(text); }

        /// <summary>
        /// Where the window's inside stands on the display and its size, as the X server has it
        /// (xwininfo; xdotool counts a window manager's frame twice in the place).
        /// </summary>
        public (int x, int y, int width, int height) Placed()
        {
            var text = Shell.Check("xwininfo", ["-id", game.windowId], display.Env());
            int Read(string label)
            {
                var line = text.Split('\n').First(l => l.Trim().StartsWith(label, StringComparison.Ordinal));
                return int.Parse(line[(line.IndexOf(':') + 1)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
            return (Read("Absolute upper-left X"), Read("Absolute upper-left Y"), Read("Width"), Read("Height"));
        }

        public void Key(string key)
        {
            // Without a window manager the keyboard follows the pointer: it is put over the window first.
            var g = Placed();
            Shell.Check("xdotool", ["mousemove", (g.x + g.width / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), (g.y + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), "key", key], display.Env());
        }

        /// <summary>A quick click: xdotool's own press and release, a millisecond apart.</summary>
        public void QuickClick((int x, int y) at)
        {
            var g = Placed();
            Shell.Check("xdotool", ["mousemove", (g.x + at.x).ToString(System.Globalization.CultureInfo.InvariantCulture), (g.y + at.y).ToString(System.Globalization.CultureInfo.InvariantCulture), "click", "1"], display.Env());
        }

        /// <summary>Waits until the window has the given place and size.</summary>
        public void ExpectGeometry(Func<(int x, int y, int width, int height), bool> ok, string what, double seconds = 6)
        {
            double until = game.now + seconds;
            var g = Placed();
            while (game.now < until)
            {
                g = Placed();
                if (ok(g)) return;
                Thread.Sleep(50);
            }
            Assert.Fail($"{what}: the window stands at {g}");
        }

        public Picture Shot(string name)
        {
            var path = Path.Combine(Shots, name + ".png");
            game.Screenshot(path);
            return Picture.Load(path);
        }

        public void Dispose()
        {
            if (game != null)
            {
                var problems = game.LogProblems();
                game.Dispose();
                Assert.True(problems.Count == 0, "the game reported problems:\n" + string.Join('\n', problems));
            }
            if (_windowManager != null) { Signals.Stop(_windowManager); _windowManager.Dispose(); }
            display.Dispose();
        }
    }

    static void NeedTools()
    {
        var missing = Shell.MissingTools();
        Assert.True(missing.Count == 0, "the real-window tests need " + string.Join(", ", missing) + " (tools/window-tests.sh skips them when they are missing)");
    }

    /// <summary>The menu as a window of the given size shows it, planned headless from the scene.</summary>
    static Planner Menu(int w, int h) => Planner.Open("Main", w, h, () => General.LoadingScreen = false);

    /// <summary>The area of the first page's cards.</summary>
    static PixelRect Cards(Planner plan)
    {
        var a = plan.Bounds("car_1", margin: 0);
        var b = plan.Bounds("car_6", margin: 0);
        return new PixelRect(a.x, a.y, b.x + b.width - a.x, b.y + b.height - a.y);
    }

    static double Differing(Picture a, Picture b, PixelRect within) =>
        ReferenceScreens.Compare(a, b, [], 0.15, within: within).fraction;

    /// <summary>
    /// Quick clicks on "next" then on "back" move the cards a page and back (the menu as first
    /// seen, to the pixel but for noise); the window's pointer mapping is the planner's.
    /// </summary>
    static void PageAndBack(Session s, Planner plan, string tag)
    {
        var cards = Cards(plan);
        var first = s.Shot(tag + "-page0");
        s.QuickClick(plan.PressPoint("next"));
        Thread.Sleep(1200);
        var moved = s.Shot(tag + "-next");
        double away = Differing(first, moved, cards);
        s.Note($"{tag}: after a quick click on \"next\" {ReferenceScreens.Pct(away)} of the cards' area changed");
        Assert.True(away > 0.12, $"{tag}: a quick click on \"next\" did not move the cards ({ReferenceScreens.Pct(away)} changed)");
        s.QuickClick(plan.PressPoint("back"));
        Thread.Sleep(1200);
        var back = s.Shot(tag + "-back");
        double left = Differing(first, back, cards);
        s.Note($"{tag}: after a quick click on \"back\" {ReferenceScreens.Pct(left)} of the cards' area differs from the first page");
        Assert.True(left < 0.02, $"{tag}: a quick click on \"back\" did not bring the first page back ({ReferenceScreens.Pct(left)} differs)");
    }

    [Fact]
    public void Quick_clicks_on_next_back_and_a_vehicle_card_work()
    {
        NeedTools();
        using var s = new Session(1280, 720, windowManager: false, "quick", _output, 1280, 720);
        using var plan = Menu(1280, 720);
        PageAndBack(s, plan, "quick");
        var menu = s.Shot("quick-menu");
        s.QuickClick(plan.PressPoint("car_2"));
        Thread.Sleep(2000);
        var puzzle = s.Shot("quick-card");
        double changed = Differing(menu, puzzle, new PixelRect(0, 0, 1280, 720));
        s.Note($"quick: after a quick click on a vehicle card {ReferenceScreens.Pct(changed)} of the window changed");
        Assert.True(changed > 0.3, $"a quick click on a vehicle card left the menu on the screen ({ReferenceScreens.Pct(changed)} changed)");
    }

    [Theory]
    [InlineData(800, 600, false, 800, 450)]
    [InlineData(1920, 1080, false, 1280, 720)]
    [InlineData(1280, 720, true, 0, 0)]
    public void The_window_fits_the_display_and_F11_fills_it_and_returns(int dw, int dh, bool windowManager, int ww, int wh)
    {
        NeedTools();
        string tag = $"{dw}x{dh}{(windowManager ? "-wm" : "")}";
        using var s = new Session(dw, dh, windowManager, tag, _output, ww > 0 ? ww : 1, wh > 0 ? wh : 1);
        var win = s.Placed();
        // The largest 16:9 window in the display's usable area (with its frame, if any), in the middle of it.
        Assert.InRange(Math.Abs(win.width * 9 - win.height * 16), 0, 32);
        if (ww > 0) Assert.Equal((ww, wh), (win.width, win.height));
        else Assert.True(win.width >= 1200 && win.height < dh && win.y > 0, $"the framed window is {win}");
        Assert.True(win.x >= 0 && win.y >= 0 && win.x + win.width <= dw && win.y + win.height <= dh, $"the window {win} leaves the display");
        using (var plan = Menu(win.width, win.height)) PageAndBack(s, plan, tag + "-window");
        File.Copy(Path.Combine(Shots, tag + "-window-page0.png"), Path.Combine(Shots, tag + "-window.png"), true);

        s.Key("F11");
        s.ExpectGeometry(g => g == (0, 0, dw, dh), "F11 should fill the display");
        Thread.Sleep(500);
        using (var plan = Menu(dw, dh)) PageAndBack(s, plan, tag + "-full");
        File.Copy(Path.Combine(Shots, tag + "-full-page0.png"), Path.Combine(Shots, tag + "-full.png"), true);

        // F11 again asks the grown-ups first; the window stays full until one passes the card.
        s.Key("F11");
        Thread.Sleep(700);
        s.Shot(tag + "-f11-card");
        Assert.True(GrownUpTaps.CardShown(Path.Combine(Shots, tag + "-f11-card.png"), dw, dh), $"F11 in full screen did not show the grown-ups' card (see {tag}-f11-card.png)");
        s.ExpectGeometry(g => g == (0, 0, dw, dh), "F11 in full screen should wait for the card", seconds: 0.5);
        if (windowManager)
        {
            // Under openbox the pointer sent by xdotool to the card's keys in full screen does not
            // get there (it stayed at one place, 546,475, in every try), so the keys cannot be
            // tapped here: the card is closed with Escape and the window stays full.
            s.Key("Escape");
            Thread.Sleep(500);
            s.ExpectGeometry(g => g == (0, 0, dw, dh), "Escape on the card should leave the window full", seconds: 0.5);
            return;
        }
        s.game.UseGeometry(s.Placed());   // the taps are placed from where the window stands now
        GrownUpTaps.Pass(s.game, ParentalGate.NewCode(new Random(GrownUpTaps.Seed)), dw, dh);
        s.ExpectGeometry(g => g.width == win.width && g.height == win.height, "the card passed should bring the window back");
        Thread.Sleep(500);
        using (var plan = Menu(win.width, win.height)) PageAndBack(s, plan, tag + "-again");
    }
}
