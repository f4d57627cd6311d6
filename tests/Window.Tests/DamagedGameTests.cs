using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

/// <summary>
/// The built game in a real window on damaged copies of itself, for the three faults that once
/// killed or froze it: the font cut in half with the about page opened (five runs), a splash
/// chime declaring one sample a second (the menu must still come on time), and no display at all
/// (a quick exit with a non-zero code and one line saying so); and a damaged first scene or menu
/// scene, which must end in the fault screen and a non-zero exit code when the window is closed.
/// </summary>
public sealed class DamagedGameTests
{
    readonly ITestOutputHelper _output;
    static readonly string OutRoot = Path.Combine(Places.outDir, "damaged");

    public DamagedGameTests(ITestOutputHelper output) { _output = output; }

    const string Font = "fonts/Quicksand-Bold.ttf";
    const string Chime = "resources/magic-chime-02.wav";

    /// <summary>
    /// A copy of the built game (hard links: nothing is copied, and the damaged file is always a
    /// new file, never written through a link) with one content file replaced.
    /// </summary>
    sealed class GameCopy : IDisposable
    {
        public string root { get; } = Path.Combine(Path.GetTempPath(), "zorbel-window-" + Guid.NewGuid().ToString("N"));
        public string content => Path.Combine(root, "content");

        public GameCopy()
        {
            Directory.CreateDirectory(Path.Combine(root, "src", "Game", "bin", "Release"));
            Shell.Check("cp", ["-al", Path.Combine(Places.gameRoot, "src", "Game", "bin", "Release", "net10.0"), Path.Combine(root, "src", "Game", "bin", "Release", "net10.0")]);
            Shell.Check("cp", ["-al", Path.Combine(Places.gameRoot, "content"), content]);
        }

        public void Replace(string rel, byte[] bytes)
        {
            var f = Path.Combine(content, rel);
            File.Delete(f);
            File.WriteAllBytes(f, bytes);
        }

        public byte[] Read(string rel) => File.ReadAllBytes(Path.Combine(content, rel));

        /// <summary>As if the damaged file had been shipped: the manifest rewritten to describe it.</summary>
        public void Reship() => Replace(ContentManifest.FileName, System.Text.Encoding.UTF8.GetBytes(ContentManifest.Compute(content)));

        public void DropManifest() => File.Delete(Path.Combine(content, ContentManifest.FileName));

        /// <summary>The manifest as shipped (which the damaged file no longer matches).</summary>
        public void ShippedManifest() => Replace(ContentManifest.FileName, File.ReadAllBytes(Path.Combine(Places.gameRoot, "content", ContentManifest.FileName)));

        public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    static string? SkipReason()
    {
        var missing = Shell.MissingTools();
        return missing.Count > 0 ? "missing " + string.Join(", ", missing) : null;
    }

    void Note(string s) => _output.WriteLine(s);

    static IReadOnlyList<PixelRect> MenuMasks(Planner plan) =>
    [
        plan.Bounds("Boy", grow: 1.15f),
        plan.Bounds("volante1", anyTurn: true),
        plan.Sweep("tire1", -10f),
        plan.Sweep("tire2", -10f),
    ];

    /// <summary>The share of pixels within a small distance of a colour.</summary>
    static double ShareOf(Picture p, int r, int g, int b)
    {
        int n = 0;
        for (int i = 0; i < p.rgb.Length; i += 3)
            if (Math.Abs(p.rgb[i] - r) + Math.Abs(p.rgb[i + 1] - g) + Math.Abs(p.rgb[i + 2] - b) < 24) n++;
        return n / (double)(p.width * p.height);
    }

    static double DarkShare(Picture p, PixelRect r)
    {
        int n = 0;
        for (int y = r.y; y < r.y + r.height; y++)
            for (int x = r.x; x < r.x + r.width; x++)
            {
                int i = (y * p.width + x) * 3;
                if (p.rgb[i] + p.rgb[i + 1] + p.rgb[i + 2] < 300) n++;
            }
        return n / (double)(r.width * r.height);
    }

    [Fact]
    public void The_font_cut_in_half_leaves_the_about_page_without_text_and_never_crashes()
    {
        if (SkipReason() is string skip) { Note("skipped: " + skip); return; }
        using var copy = new GameCopy();
        var font = copy.Read(Font);
        copy.Replace(Font, font[..(font.Length / 2)]);
        var failures = new List<string>();
        for (int run = 1; run <= 5; run++)
        {
            // As shipped the manifest catches the cut; without it the font check must.
            bool withManifest = run % 2 == 1;
            if (withManifest) copy.ShippedManifest(); else copy.DropManifest();
            var outDir = Path.Combine(OutRoot, $"font-{run}");
            using var display = VirtualDisplay.Start();
            using var game = GameWindow.Start(display, copy.root, outDir);
            game.FindWindow(1280, 720);
            // The menu stands from about 10 s after the sound device opens.
            var until = game.now + 15;
            while (double.IsNaN(game.audioOpenedAt) && game.now < until && game.alive) Thread.Sleep(20);
            double zero = double.IsNaN(game.audioOpenedAt) ? game.now : game.audioOpenedAt;
            game.WaitUntil(zero + 11.5);
            using (var plan = Planner.Open("Main", game.geometry.width, game.geometry.height, () => General.LoadingScreen = false))
            {
                plan.Run(1.0);
                var (x, y) = plan.PressPoint("setting");
                game.Play(new Gesture().MoveTo(x, y).Down().Pause(0.08).Up());
            }
            Thread.Sleep(2500);
            var shot = Path.Combine(outDir, "about.png");
            game.Screenshot(shot);
            // The about page's card, and no text on it: a font that failed draws nothing, not garbage.
            var pic = Picture.Load(shot);
            double paper = ShareOf(pic, 0xff, 0xfd, 0xf5);
            double ink = DarkShare(pic, new PixelRect(pic.width / 5, pic.height / 5, pic.width * 3 / 5, pic.height * 3 / 5));
            var log = game.logText.Split('\n');
            int named = log.Count(l => l.Contains(Font));
            var bad = log.Where(l => l.Contains("[fatal]") || l.Contains("exception in")).ToList();
            Note($"run {run} ({(withManifest ? "with" : "without")} the manifest): {game.exitDescription}; the about page's card covers {paper:P0}, dark ink on it {ink:P2}; font named {named} time(s)");
            if (!game.alive) failures.Add($"run {run}: the game died ({game.exitDescription}): {game.Tail()}");
            if (paper < 0.3) failures.Add($"run {run}: the about page is not showing ({paper:P0} of its card's colour; {shot})");
            if (ink > 0.002) failures.Add($"run {run}: something is drawn on the card ({ink:P2} dark pixels; {shot})");
            if (named != 1) failures.Add($"run {run}: the font is named {named} times in the log: {game.Tail()}");
            if (bad.Count > 0) failures.Add($"run {run}: {string.Join(" | ", bad)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_splash_chime_at_one_hertz_leaves_the_menu_on_time()
    {
        if (SkipReason() is string skip) { Note("skipped: " + skip); return; }
        using var copy = new GameCopy();
        var wav = copy.Read(Chime);
        int fmt = Zorbel.Testing.Wav.FindChunk(wav, "fmt ");
        BitConverter.TryWriteBytes(wav.AsSpan(fmt + 12), 1);  // samples per second
        BitConverter.TryWriteBytes(wav.AsSpan(fmt + 16), 2);  // bytes per second
        copy.Replace(Chime, wav);
        copy.Reship(); // a file the builder made like that: the bounds, not the checksum, must hold
        var outDir = Path.Combine(OutRoot, "chime");
        using var display = VirtualDisplay.Start();
        using var game = GameWindow.Start(display, copy.root, outDir);
        game.FindWindow(1280, 720);
        var until = game.now + 15;
        while (double.IsNaN(game.audioOpenedAt) && game.now < until && game.alive) Thread.Sleep(20);
        Assert.False(double.IsNaN(game.audioOpenedAt), "the sound device never opened: " + game.Tail());
        // The splash starts when the sound opens; the menu stands 4 s + 6 s later.
        var screens = new ReferenceScreens(Places.references, outDir, refresh: false);
        var shot = Path.Combine(outDir, "menu.png");
        using (var plan = Planner.Open("Main", game.geometry.width, game.geometry.height, () => General.LoadingScreen = false))
        {
            plan.Run(1.8);
            game.WaitUntil(game.audioOpenedAt + 4.0 + 6.0 + 1.8);
            game.Screenshot(shot);
            var verdict = screens.Judge("menu", shot, new Look(MenuMasks(plan)));
            Note($"menu at {game.now - game.audioOpenedAt:F1} s after the sound opened: {verdict ?? "matches"}");
            Assert.True(verdict == null, $"the menu is not there on time: {verdict}");
        }
        Assert.True(game.alive, game.exitDescription);
        var named = game.logText.Split('\n').Where(l => l.Contains(Chime)).ToList();
        Note(string.Join("\n", named));
        Assert.Single(named);
        Assert.Contains("1 Hz", named[0]);
    }

    [Fact]
    public async Task Without_a_display_the_game_says_so_and_exits_at_once()
    {
        var dll = Path.Combine(Places.gameRoot, "src", "Game", "bin", "Release", "net10.0", "Zorbel.dll");
        Assert.True(File.Exists(dll), $"the game is not built: {dll}");
        int dead = 90;
        while (File.Exists($"/tmp/.X11-unix/X{dead}") || File.Exists($"/tmp/.X{dead}-lock")) dead++;
        foreach (var display in new string?[] { null, "", $":{dead}" })
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Places.gameRoot };
            psi.ArgumentList.Add(dll);
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            bool exited = p.WaitForExit(15_000);
            if (!exited) Signals.Stop(p);
            var errText = await err;
            var outText = await stdout;
            string what = display == null ? "DISPLAY unset" : display == "" ? "DISPLAY empty" : $"DISPLAY {display} (no server)";
            var lines = errText.Split('\n', StringSplitOptions.RemoveEmptyEntries).Concat(outText.Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
            Note($"{what}: exited {exited} after {sw.Elapsed.TotalSeconds:F1} s with code {(exited ? p.ExitCode : -1)}: {string.Join(" | ", lines)}");
            Assert.True(exited, $"{what}: still running after 15 s");
            Assert.NotEqual(0, p.ExitCode);
            Assert.Contains("no display could be opened", Assert.Single(lines));
        }
    }

    [Theory]
    [InlineData("scenes/Start.json")]
    [InlineData("scenes/Main.json")]
    public void A_damaged_essential_scene_shows_the_fault_screen_and_closing_exits_non_zero(string scene)
    {
        if (SkipReason() is string skip) { Note("skipped: " + skip); return; }
        using var copy = new GameCopy();
        var text = copy.Read(scene);
        copy.Replace(scene, text[..(text.Length / 3)]);
        var outDir = Path.Combine(OutRoot, "fault-" + Path.GetFileNameWithoutExtension(scene));
        using var display = VirtualDisplay.Start();
        using var game = GameWindow.Start(display, copy.root, outDir);
        game.FindWindow(1280, 720);
        // The damage is found while the splash would still be showing.
        Thread.Sleep(2500);
        var shot = Path.Combine(outDir, "fault.png");
        game.Screenshot(shot);
        var pic = Picture.Load(shot);
        double card = ShareOf(pic, 0xff, 0xd8, 0x4d), sky = ShareOf(pic, 0x9f, 0xdc, 0xff);
        double words = DarkShare(pic, new PixelRect(pic.width / 5, pic.height / 3, pic.width * 3 / 5, pic.height / 3));
        Note($"{scene}: card {card:P0}, sky {sky:P0}, words {words:P1}; {game.exitDescription}");
        Assert.True(card > 0.2 && sky > 0.3, $"no fault screen ({shot})");
        Assert.True(words > 0.01, $"the fault screen has no words ({shot})");
        var named = game.logText.Split('\n').Where(l => l.Contains("content/" + scene)).ToList();
        Assert.NotEmpty(named);
        var sw = Stopwatch.StartNew();
        CloseWindow(display.name, game.windowId);
        while (game.alive && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
        Note($"closed: {game.exitDescription} {sw.Elapsed.TotalSeconds:F2} s after the close request");
        Assert.False(game.alive, "the window did not close");
        Assert.Contains("exited with code 2 ", game.exitDescription);
    }

    // What a window manager does when the window's close button is clicked (Xvfb runs none):
    // a WM_DELETE_WINDOW client message to the window.
    // Names go as NUL-terminated UTF-8 bytes.
    static byte[] Utf8z(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(byte[] name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern IntPtr XInternAtom(IntPtr display, byte[] name, int onlyIfExists);
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, IntPtr window, int propagate, IntPtr mask, IntPtr ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);

    static void CloseWindow(string displayName, string windowId)
    {
        var d = XOpenDisplay(Utf8z(displayName));
        Assert.True(d != IntPtr.Zero, $"cannot open {displayName}");
        var ev = Marshal.AllocHGlobal(24 * IntPtr.Size); // the size of an XEvent
        try
        {
            for (int i = 0; i < 24; i++) Marshal.WriteIntPtr(ev, i * IntPtr.Size, IntPtr.Zero);
            // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.
            Marshal.WriteInt32(ev, 0, 33);
            Marshal.WriteIntPtr(ev, 3 * IntPtr.Size, d);
            Marshal.WriteIntPtr(ev, 4 * IntPtr.Size, (nint)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture));
            Marshal.WriteIntPtr(ev, 5 * IntPtr.Size, XInternAtom(d, Utf8z("WM_PROTOCOLS"), 0));
            Marshal.WriteInt32(ev, 6 * IntPtr.Size, 32);
            Marshal.WriteIntPtr(ev, 7 * IntPtr.Size, XInternAtom(d, Utf8z("WM_DELETE_WINDOW"), 0));
            _ = XSendEvent(d, (nint)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture), 0, IntPtr.Zero, ev);
            _ = XFlush(d);
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            _ = XCloseDisplay(d);
        }
    }
}
