using System.Diagnostics;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Bench;

/// <summary>A per-frame component that does a little work, like a game script.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 30f;
    protected override void Update() => transform.localRotation += speed * Time.deltaTime;
}

/// <summary>Headless frame cost and allocation for 1,000 sprites with 100 per-frame components.</summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    public bool Run(TextWriter o)
    {
        using var host = new HeadlessHost(content: new ContentStore(Path.GetTempPath()), audio: new AudioSystem(silent: true), componentAssemblies: typeof(FrameBench).Assembly);
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var parent = new GameObject("Strip");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.SetParent(parent.transform);
            go.transform.localPosition = new Vector3(i % 40 - 20, i / 40 - 12, i % 7);
            var r = go.AddComponent<SpriteRenderer>();
            r.sortingOrder = i % 5;
            if (i % 10 == 0) go.AddComponent<Spinner>();
            if (i % 20 == 0) go.AddComponent<BoxCollider2D>();
        }
        var order = new List<Renderer>(1100);
        for (int i = 0; i < 120; i++) { host.Step(1f / 60f); host.world.SortRenderers(order); }

        const int frames = 600;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            host.Step(1f / 60f);
            host.world.SortRenderers(order);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        o.WriteLine($"1000 sprites, 100 components: {us:F1} µs per frame (update + draw order), {bytes / (double)frames:F1} bytes allocated per steady frame");
        bool ok = bytes == 0;
        o.WriteLine(ok ? "goal met: 0 bytes per steady frame" : "GOAL MISSED: steady frames allocate");
        return ok;
    }
}

/// <summary>Start to first drawn frame of the game against an empty MonoGame window, in the same job.</summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    public bool Run(TextWriter o)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            o.WriteLine("skipped: no DISPLAY (run under Xvfb: xvfb-run -s '-screen 0 1280x720x24' dotnet run --project bench/Zorbel.Bench -c Release)");
            return true;
        }
        const int runs = 5;
        var empty = new List<double>(); var game = new List<double>(); var scene = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            empty.Add(Child("empty"));
            var (first, withScene) = GameChild();
            game.Add(first); scene.Add(withScene);
        }
        double e = Median(empty), g = Median(game), sc = Median(scene);
        double ratio = g / e;
        o.WriteLine($"first frame: empty MonoGame window {e:F0} ms, Zorbel {g:F0} ms (medians of {runs}); ratio {ratio:F2}");
        o.WriteLine($"first frame with the splash's pictures: {sc:F0} ms ({sc / e:F2} x the empty window)");
        bool ok = ratio <= 1.2;
        o.WriteLine(ok ? "goal met: within 1.2 x" : "GOAL MISSED: more than 1.2 x the empty window");
        double fps = ChildValue("fps", "fps ");
        o.WriteLine($"frames per second in the menu under the title (vsync on): {fps:F1}");
        bool smooth = fps >= 58;
        o.WriteLine(smooth ? "goal met: 60 fps" : "GOAL MISSED: below 60 fps");
        return ok && smooth;
    }

    static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }

    static double Child(string what) => ChildValue(what, "first-frame-ms ");

    static (double first, double scene) GameChild()
    {
        var lines = ChildOutput("game");
        return (Value(lines, "first-frame-ms "), Value(lines, "scene-frame-ms "));
    }

    static double Value(string[] lines, string prefix)
    {
        foreach (var line in lines)
            if (line.StartsWith(prefix)) return double.Parse(line.Substring(prefix.Length), System.Globalization.CultureInfo.InvariantCulture);
        return double.NaN;
    }

    static double ChildValue(string what, string prefix) => Value(ChildOutput(what), prefix);

    static string[] ChildOutput(string what)
    {
        var exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        var dll = typeof(StartupBench).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--first-frame");
        psi.ArgumentList.Add(what);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60000)) { p.Kill(); return []; }
        return output.Split('\n');
    }

    /// <summary>In the child process: open the window, report the first frame, quit.</summary>
    public static int RunChild(string what)
    {
        if (what == "fps")
        {
            // Frames drawn per second in the menu while the title plays over it, vsync on.
            using var running = new WindowHost("Zorbel", Zorbel.Program.StartScene, typeof(Zorbel.General).Assembly);
            new Thread(() =>
            {
                Thread.Sleep(5000);
                long a = Time.frameCount; var t = Stopwatch.StartNew();
                Thread.Sleep(4000);
                long b = Time.frameCount;
                Console.WriteLine(FormattableString.Invariant($"fps {(b - a) / t.Elapsed.TotalSeconds:F1}"));
                Console.Out.Flush();
                Environment.Exit(0);
            }) { IsBackground = true }.Start();
            running.Run();
            return 0;
        }
        if (what == "empty")
        {
            using var g = new EmptyGame();
            g.Run();
            Console.WriteLine(FormattableString.Invariant($"first-frame-ms {g.ms}"));
            return 0;
        }
        using var game = new WindowHost("Zorbel", Zorbel.Program.StartScene, typeof(Zorbel.General).Assembly);
        WindowHost.FirstSceneFrameDrawn += () => game.Exit();
        game.Run();
        Console.WriteLine(FormattableString.Invariant($"first-frame-ms {WindowHost.firstFrameMs}"));
        Console.WriteLine(FormattableString.Invariant($"scene-frame-ms {WindowHost.firstSceneFrameMs}"));
        return 0;
    }

    sealed class EmptyGame : Microsoft.Xna.Framework.Game
    {
        public double ms;
        readonly Microsoft.Xna.Framework.GraphicsDeviceManager _g;
        public EmptyGame()
        {
            _g = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 1280, PreferredBackBufferHeight = 720 };
        }
        protected override void Draw(Microsoft.Xna.Framework.GameTime t)
        {
            GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
            base.Draw(t);
            if (ms == 0) { ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; Exit(); }
        }
    }
}
