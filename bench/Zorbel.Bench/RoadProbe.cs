using System.Diagnostics;
using System.Globalization;
using Zorbel.Bench;
using Zorbel.Engine;

/// <summary>
/// Loaded into the built game by the window benchmark (DOTNET_STARTUP_HOOKS), before the game's
/// own Main: reports the first frames, then rides along the whole road in the game's own world
/// and reports what it measured on the output, one line per figure.
/// </summary>
#pragma warning disable CA1050 // .NET finds a startup hook by this exact name, outside any namespace
public static class StartupHook
{
    public static void Initialize()
    {
        WindowHost.FirstFrameDrawn += () => RoadProbe.Say(FormattableString.Invariant($"first-frame-ms {WindowHost.firstFrameMs:F1}"));
        WindowHost.FirstSceneFrameDrawn += () =>
        {
            RoadProbe.Say(FormattableString.Invariant($"scene-frame-ms {WindowHost.firstSceneFrameMs:F1}"));
            var go = new GameObject("bench road probe");
            GameObject.DontDestroyOnLoad(go);
            go.AddComponent<RoadProbe>();
        };
        if (MemoryAccount.on) MemoryAccount.Watch(() => RoadProbe.scene);
        if (Environment.GetEnvironmentVariable("ZORBEL_BENCH_ASSEMBLIES") is { Length: > 0 } log)
        {
            var clock = Stopwatch.StartNew();
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
            {
                lock (clock) File.AppendAllText(log, FormattableString.Invariant($"{clock.ElapsedMilliseconds} {RoadProbe.scene} {e.LoadedAssembly.GetName().Name}\n"));
            };
        }
    }
}

namespace Zorbel.Bench
{
    /// <summary>
    /// Rides the road a child takes (splash, title over the menu, the menu standing still, a
    /// puzzle, its drive with the pedal held by real X input from the benchmark, the menu, the
    /// word game) and times every frame on the way: the frame time, the bytes the main thread
    /// allocated in the frame outside this probe, and the scene it belonged to.
    /// </summary>
    public sealed class RoadProbe : Behaviour
    {
        /// <summary>Frames after a scene change that count as the change; the rest are steady.</summary>
        public const int ChangeFrames = 30;
        const int Capacity = 1 << 16;
        /// <summary>The vehicle of the road (the window play-through's, which has a drive).</summary>
        public const string Car = "32";

        readonly double[] _frameMs = new double[Capacity];
        readonly long[] _bytes = new long[Capacity];
        /// <summary>The pointer in each frame: 1 held, 2 pressed in it, 4 let go in it.</summary>
        readonly byte[] _pointer = new byte[Capacity];
        readonly long[] _worldFrame = new long[Capacity];
        readonly List<(string scene, int firstFrame, long totalBytesAtStart)> _segments = new();
        int _frames;
        long _lastTick, _lastBytes, _lastWaited;
        int _loads = -1;
        double _sceneSince;
        string _phase = "splash";
        bool _titleSeen;
        long _fpsFrames; double _fpsFrom = double.NaN;

        /// <summary>The scene of the road now (for the memory watch, which runs on a thread of its own).</summary>
        internal static volatile string scene = "Start";

        internal static void Say(string line) { Console.WriteLine(line); Console.Out.Flush(); }

        static double Now => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

        protected override void Update()
        {
            long bytesNow = GC.GetAllocatedBytesForCurrentThread();
            double now = Now;
            var world = World.Current!;
            long waited = Waited();
            if (_lastTick != 0 && _frames < Capacity)
            {
                // The frame's own time: the time since the last frame less what the window slept
                // waiting for the frame to be due.
                _frameMs[_frames] = now - _lastTick * 1000.0 / Stopwatch.Frequency - (waited - _lastWaited) * 1000.0 / Stopwatch.Frequency;
                _bytes[_frames] = bytesNow - _lastBytes;
                _pointer[_frames] = (byte)((Input.GetMouseButton(0) ? 1 : 0) | (Input.GetMouseButtonDown(0) ? 2 : 0) | (Input.GetMouseButtonUp(0) ? 4 : 0));
                _worldFrame[_frames] = Time.frameCount;
                _frames++;
            }
            _lastTick = Stopwatch.GetTimestamp();
            _lastWaited = waited;
            if (world.scenes.loadCount != _loads)
            {
                if (_segments.Count > 0)
                {
                    Say($"memory {_segments[^1].scene} {Rss("VmRSS")} {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F0} {GC.GetTotalMemory(false) / 1048576.0:F0}");
                }
                _loads = world.scenes.loadCount;
                // The frame just measured ended with the load: it is the change's first frame.
                Entered(world.scenes.activeSceneName);
                _segments.Add((Label(world.scenes.activeSceneName), Math.Max(0, _frames - 1), GC.GetTotalAllocatedBytes(false)));
                scene = _segments[^1].scene;
                _sceneSince = now;
            }
            Drive(world, now - _sceneSince);
            // Whatever this probe allocated stays out of the next frame's count.
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        void Entered(string scene)
        {
            switch (scene)
            {
                case "Main" when _phase == "splash": _phase = "title"; _titleSeen = true; break;
                case "Main" when _phase == "title": _phase = "menu"; break;
                case "Puzzle": _phase = "puzzle"; break;
                case "TestCar": _phase = "drive"; break;
                case "Main" when _phase == "drive": _phase = "back"; break;
                case "Words": _phase = "words"; break;
            }
        }

        /// <summary>The scene's name on the road, one word: "Main+title", "Main", "Main-again".</summary>
        string Label(string scene) => scene != "Main" ? scene : _phase == "title" ? "Main+title" : _phase == "back" ? "Main-again" : "Main";

        bool _idleBegun, _idleEnded, _solved, _pressed, _released, _wordsAsked, _done;

        void Drive(World world, double ms)
        {
            switch (_phase)
            {
                case "title":
                    // Frames per second while the title plays over the menu.
                    if (ms >= 1000 && double.IsNaN(_fpsFrom)) { _fpsFrom = ms; _fpsFrames = FramesDrawn(); }
                    if (ms >= 5000 && _fpsFrames > 0)
                    {
                        Say(FormattableString.Invariant($"fps {(FramesDrawn() - _fpsFrames) * 1000.0 / (ms - _fpsFrom):F1}"));
                        _fpsFrames = 0;
                    }
                    break;
                case "menu":
                    // The menu standing still: the benchmark reads the process's CPU time meanwhile.
                    if (ms >= 1500 && !_idleBegun) { _idleBegun = true; Say("idle-begin " + Rss("VmRSS")); }
                    if (ms >= 1500 + (ShortRoad ? 3 : MenuSeconds) * 1000 && !_idleEnded)
                    {
                        _idleEnded = true;
                        Say("idle-end " + Rss("VmRSS"));
                        if (ShortRoad)
                        {
                            // The start and the menu only (the benchmark's one-thread row).
                            _done = true;
                            Say("rss-peak-mb " + Rss("VmHWM"));
                            Say("done");
                            Environment.Exit(0);
                        }
                        General.KidsScore = 0;
                        General.ActualCar = Car;
                        Scenes.LoadScene("Puzzle");
                    }
                    break;
                case "puzzle":
                    // The five pieces put in by real drags (from the benchmark, with X input), once they have flown out.
                    if (ms >= 1500 && !_solved) DragNextPiece(world, ms);
                    break;
                case "drive":
                    if (ms >= 1000 && !_pressed)
                    {
                        _pressed = true;
                        var pedal = GameObject.Find("pedal");
                        var cam = Camera.main;
                        if (pedal != null && cam != null)
                        {
                            var p = cam.WorldToScreenPoint(pedal.transform.position);
                            Say(string.Create(CultureInfo.InvariantCulture, $"press {(int)p.X} {world.screenHeight - (int)p.Y}"));
                        }
                    }
                    if (General.FinishRace && !_released) { _released = true; Say("release"); }
                    if (ms > 60000 && !_released) { _released = true; Say("release"); Say("note the drive did not reach the finish in 60 s"); Scenes.LoadScene("Main"); }
                    break;
                case "back":
                    if (ms >= 1500 && !_wordsAsked) { _wordsAsked = true; Scenes.LoadScene("Words"); }
                    break;
                case "words":
                    if (ms >= 3000 && !_done) { _done = true; Report(); Environment.Exit(0); }
                    break;
            }
            if (!_titleSeen && ms > 15000 && !_done) { _done = true; Say("note the title never came"); Report(); Environment.Exit(0); }
        }

        /// <summary>How long the menu stands still (ZORBEL_BENCH_MENU_SECONDS; 3 s unless told).</summary>
        internal static double MenuSeconds =>
            double.TryParse(Environment.GetEnvironmentVariable("ZORBEL_BENCH_MENU_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 3;

        /// <summary>ZORBEL_BENCH_ROAD=start: the road ends once the menu has stood still.</summary>
        static bool ShortRoad => Environment.GetEnvironmentVariable("ZORBEL_BENCH_ROAD") is "start";

        int _dragged = -1, _drags;
        readonly List<PartsScript> _pieces = new();
        double _dragAskedAt;

        /// <summary>
        /// Asks the benchmark to drag the next loose piece from where it lies to its spot ("drag
        /// x0 y0 x1 y1", window pixels, top-left origin) once the last drag is over (the button up
        /// and its piece in, or 4 s gone). After 15 drags without the five pieces in it notes so and
        /// counts them in, so that the rest of the road is still measured.
        /// </summary>
        void DragNextPiece(World world, double ms)
        {
            // Found once (the probe's own allocations would count in the all-threads figure).
            if (_pieces.Count == 0)
                for (int k = 1; k <= 5; k++)
                    if (GameObject.Find("character" + Car + "_" + k)?.GetComponent<PartsScript>() is { } part) _pieces.Add(part);
            var pieces = _pieces;
            bool allIn = pieces.Count == 5;
            for (int i = 0; i < pieces.Count; i++) allIn &= pieces[i].TargetHit;
            if (allIn) { _solved = true; return; }
            if (Input.GetMouseButton(0) || _dragged >= 0 && !pieces[_dragged].TargetHit && ms - _dragAskedAt < 4000) return;
            if (_dragged >= 0 && pieces[_dragged].TargetHit && ms - _dragAskedAt < 300) return;
            if (pieces.Count < 5 || _drags >= 15)
            {
                _solved = true;
                Say("note the puzzle's pieces did not all go in by drags; counted in");
                General.KidsScore = 5;
                return;
            }
            int next = pieces.FindIndex(p => !p.TargetHit);
            var cam = Camera.main!;
            var piece = pieces[next];
            var from = cam.WorldToScreenPoint(piece.transform.position);
            var spot = piece.transform.parent!.TransformPoint(new System.Numerics.Vector3(piece.finalPosition.X, piece.finalPosition.Y, 0));
            var to = cam.WorldToScreenPoint(spot);
            _dragged = next; _drags++; _dragAskedAt = ms;
            int h = world.screenHeight;
            Say(string.Create(CultureInfo.InvariantCulture, $"drag {(int)from.X} {h - (int)from.Y} {(int)to.X} {h - (int)to.Y}"));
        }

        static readonly System.Reflection.FieldInfo? WaitedField = typeof(WindowHost).GetField("waitedTicks", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);

        /// <summary>Ticks the window slept waiting for frames to be due (0 where it does not wait).</summary>
        static long Waited() => WaitedField?.GetValue(null) is long n ? n : 0;

        /// <summary>Frames the window drew; frames stepped where the host does not count its drawings (older builds).</summary>
        static long FramesDrawn() =>
            typeof(WindowHost).GetField("framesDrawn", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null) is long n ? n : Time.frameCount;

        static string Rss(string field)
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field + ":", StringComparison.Ordinal))
                    return (long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0).ToString("F0", CultureInfo.InvariantCulture);
            return "nan";
        }

        /// <summary>
        /// One line per scene visit: "change SCENE longest-frame-ms median-frame-ms" for its first
        /// frames, "steady SCENE frames allocating-frames mean-bytes max-bytes all-threads-mean-bytes"
        /// for the rest; then the peak resident memory of the whole road.
        /// </summary>
        void Report()
        {
            long totalEnd = GC.GetTotalAllocatedBytes(false);
            for (int s = 0; s < _segments.Count; s++)
            {
                var (scene, first, total0) = _segments[s];
                int end = s + 1 < _segments.Count ? _segments[s + 1].firstFrame : _frames;
                int changeEnd = Math.Min(end, first + ChangeFrames);
                double longest = 0;
                for (int i = first; i < changeEnd; i++) longest = Math.Max(longest, _frameMs[i]);
                var steadyMs = new List<double>();
                long sum = 0, max = 0; int allocating = 0, n = 0;
                for (int i = changeEnd; i < end; i++)
                {
                    n++; steadyMs.Add(_frameMs[i]);
                    sum += _bytes[i]; max = Math.Max(max, _bytes[i]);
                    if (_bytes[i] > 0) allocating++;
                }
                // Each allocating steady frame, for a look at what allocates (ZORBEL_BENCH_ALLOCATIONS=FILE).
                if (Environment.GetEnvironmentVariable("ZORBEL_BENCH_ALLOCATIONS") is { Length: > 0 } allocFile)
                    for (int i = changeEnd; i < end; i++)
                        if (_bytes[i] > 0)
                            File.AppendAllText(allocFile, FormattableString.Invariant($"{scene} frame {i - first} {_bytes[i]} B (world frame {_worldFrame[i]}) pointer{((_pointer[i] & 1) != 0 ? " held" : "")}{((_pointer[i] & 2) != 0 ? " pressed" : "")}{((_pointer[i] & 4) != 0 ? " let-go" : "")}\n"));
                steadyMs.Sort();
                double median = steadyMs.Count > 0 ? steadyMs[steadyMs.Count / 2] : double.NaN;
                long total1 = s + 1 < _segments.Count ? _segments[s + 1].totalBytesAtStart : totalEnd;
                string name = scene;
                if (s > 0) Say(FormattableString.Invariant($"change {name} {longest:F1} {median:F1}"));
                Say(FormattableString.Invariant($"steady {name} {n} {allocating} {(n > 0 ? sum / (double)n : 0):F1} {max} {(end > first ? (total1 - total0) / (double)(end - first) : 0):F0}"));
                // The longest steady frames, for a look at what lands in play (ZORBEL_BENCH_FRAMES_FILE).
                if (Environment.GetEnvironmentVariable("ZORBEL_BENCH_FRAMES_FILE") is { Length: > 0 } framesFile && steadyMs.Count > 0)
                    File.AppendAllText(framesFile, FormattableString.Invariant($"{name} longest {steadyMs[^1]:F1} {steadyMs[Math.Max(0, steadyMs.Count - 2)]:F1} {steadyMs[Math.Max(0, steadyMs.Count - 3)]:F1} median {median:F1} change {longest:F1}\n"));
            }
            Say("rss-peak-mb " + Rss("VmHWM"));
            if (MemoryAccount.on)
            {
                foreach (var line in MemoryAccount.Report()) Say(line);
            }
            Say("done");
        }
    }
}
