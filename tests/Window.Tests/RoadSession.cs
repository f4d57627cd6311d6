using System.Numerics;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

/// <summary>One game session played along the road, with everything it has seen and heard.</summary>
public sealed class RoadSession : GameSession
{
    readonly ReferenceScreens _screens;
    readonly List<ExpectedSound> _sounds = new();
    readonly int _w, _h;

    // Over the music, a clip scores 0.7 to 1 where it plays and seldom above 0.3 where it does
    // not (a click, short as it is, reaches 0.4 on other sounds); the cut-off sits between.
    public const double HeardScore = 0.6;

    /// <summary>
    /// The horn most vehicles sound (car_horn2), at 0.3 under the music at the start of a drive,
    /// scores 0.59 under the tune's loudest bars and up to 0.93 under quiet ones; where it does
    /// not play (the tune alone, or the big truck's horn instead) at most 0.22. It is heard from
    /// 0.45 on (RecordingTests checks the whole tune both ways).
    /// </summary>
    public const double HornScore = 0.45;

    /// <summary>The score from which a vehicle's horn counts as heard at the start of its drive.</summary>
    public static double HornHeard(string horn) => horn == "car_horn2" ? HornScore : HeardScore;

    /// <summary>Wall-clock time (on the game clock) at which the start scene's time was zero.</summary>
    double _splashZero;
    float _menuPageX;
    string _car = "";
    double _finishAt = double.NaN;

    public RoadSession(ITestOutputHelper output) : base(output, CleanOutDir())
    {
        _screens = new ReferenceScreens(Places.references, Places.outDir, Places.refresh);
        (_w, _h) = (game.geometry.width, game.geometry.height);
    }

    /// <summary>The play-through's output folder without the pictures and reviews of the last run.</summary>
    static string CleanOutDir()
    {
        Directory.CreateDirectory(Places.outDir);
        foreach (var f in Directory.GetFiles(Places.outDir, "*.png")) File.Delete(f);
        foreach (var dir in new[] { "review", "refresh" })
        {
            var d = Path.Combine(Places.outDir, dir);
            if (Directory.Exists(d)) Directory.Delete(d, true);
        }
        return Places.outDir;
    }

    /// <summary>Stops the road if the game has gone or its window changed size; notes a move.</summary>
    protected override void Alive(string where)
    {
        base.Alive(where);
        if (game.Refresh())
        {
            var g = game.geometry;
            if (g.width != _w || g.height != _h)
                throw new RoadBlockedException($"{where}: the window changed size to {g.width}x{g.height} (was {_w}x{_h})");
            Note($"the window moved to {g.x},{g.y}");
        }
    }

    void ExpectSound(string label, string clip, double fromRec, double toRec, double minScore = HeardScore, double opening = 0) =>
        _sounds.Add(new ExpectedSound(label, clip, fromRec, toRec, minScore, opening));

    /// <summary>
    /// At the given time, photographs the window and judges it against the step's reference.
    /// A picture taken too late shows another moment: it is neither judged nor kept as a reference.
    /// </summary>
    string Shot(string step, double at, IReadOnlyList<PixelRect> masks, bool alternatives = false, string? sameAs = null, double? limit = null) =>
        Shot(step, at, new Look(masks) { alternatives = alternatives, sameAs = sameAs, limit = limit });

    string Shot(string step, double at, Look look)
    {
        game.WaitUntil(at);
        Alive(step);
        var path = Path.Combine(Places.outDir, step + ".png");
        double late = game.now - at;
        double t = game.Screenshot(path);
        if (late > 0.4)
        {
            verdicts.Fail($"{step}: the harness came {late:F1} s late for this picture (the machine is too busy?); not judged");
            return path;
        }
        var failure = _screens.Judge(step, path, look);
        var c = _screens.lastComparison;
        string against = c == null || c.problem != null ? "" : $"; {ReferenceScreens.Pct(c.fraction, 2)} differ from {c.reference}"
            + string.Concat(_screens.lastFocus.Select(f => $", {ReferenceScreens.Pct(f.c.fraction, 2)} in {f.what}"));
        Note($"screenshot {step} at {t - _splashZero:F2} s from the splash's start{against}{(failure == null ? "" : " — does not match")}");
        verdicts.Check(failure);
        return path;
    }

    // ---------------------------------------------------------------- the start-up screens

    public void Splash()
    {
        var until = game.now + 15;
        while (double.IsNaN(game.audioOpenedAt) && game.now < until) { Alive("splash"); Thread.Sleep(20); }
        if (double.IsNaN(game.audioOpenedAt))
            throw new RoadBlockedException($"no sound device: the recording {game.recordingPath} never appeared (OpenAL's wave writer, ALSOFT_CONF)");
        Note($"sound device opened (the recording starts) at {game.audioOpenedAt:F2}");

        // Time zero of the splash from its chime, which it plays 0.6 s after it starts.
        game.WaitUntil(game.audioOpenedAt + 2.4);
        Alive("splash");
        var chime = Listen("magic-chime-02", 0, 2.2);
        if (chime.score >= HeardScore)
        {
            _splashZero = game.audioOpenedAt + chime.time - 0.6;
            Note($"chime heard at {chime.time:F3} s of the recording (score {chime.score:F2}): the splash started at {_splashZero:F2}");
        }
        else
        {
            _splashZero = game.audioOpenedAt;
            verdicts.Fail($"splash: no chime (magic-chime-02) in the first 2.2 s of the recording (best score {chime.score:F2} at {chime.time:F2} s)");
        }
        double z = Rec(_splashZero);
        ExpectSound("splash chime", "magic-chime-02", z + 0.6 - 0.25, z + 0.6 + 0.25);
        ExpectSound("splash pop", "cartoon-sounds-pops-01", z + 2.5 - 0.25, z + 2.5 + 0.35);

        // The star has finished its turn at 3.0 s and the logo flies apart at 3.8 s: still between.
        Shot("splash", _splashZero + 3.35, []);
    }

    public void Title()
    {
        // "Main" comes at 4.0 s; its title is still from 2.2 s (both parts in) to 5.0 s.
        double main = _splashZero + 4.0;
        ExpectSound("title siren", "siren", Rec(main) + 3.0 - 0.25, Rec(main) + 3.0 + 0.4);
        using var plan = Planner.Open("Main", _w, _h);
        plan.Run(3.6);
        Shot("title", main + 3.6, TitleMasks(plan));
    }

    IReadOnlyList<PixelRect> TitleMasks(Planner plan) => [];

    IReadOnlyList<PixelRect> MenuMasks(Planner plan) =>
    [
        plan.Bounds("Boy", grow: 1.15f),              // greets and reacts: animated
        plan.Bounds("volante1", anyTurn: true),       // rocks to and fro
        plan.Sweep("tire1", -10f),                    // the tyres roll to x -10 and back, on a loop
        plan.Sweep("tire2", -10f),
    ];

    public void Menu()
    {
        // The title ends at 6.0 s and loads "Main" again, now without it.
        using var plan = MenuPlan();
        plan.Run(1.3);
        Shot("menu", _splashZero + 4.0 + 6.0 + 1.3, MenuMasks(plan));
        // By now the window shows its icon: the task bar's picture of the game.
        var icon = WindowIconLook.Judge(display, game.windowId, Path.Combine(Places.repo, "content", "icons", "zorbel-64.png"), Path.Combine(Places.outDir, "window-icon.ppm"));
        if (icon != null) verdicts.Fail("menu: " + icon);
        else Note("menu: the window's icon (_NET_WM_ICON) is icons/zorbel-64.png");
    }

    Planner MenuPlan() => Planner.Open("Main", _w, _h, () => General.LoadingScreen = false);

    // ---------------------------------------------------------------- the menu strip

    Gesture _next = new();
    const int NextPresses = 4;
    readonly List<Gesture> _swipes = new();

    /// <summary>The menu as the game should have it now: "next" pressed, then the swipes played.</summary>
    Planner MenuAfterPaging(int presses)
    {
        var plan = MenuPlan();
        plan.Run(1.0);
        for (int i = 0; i < presses; i++) { plan.Replay(_next); plan.Run(0.8); }
        foreach (var g in _swipes) { plan.Replay(g); plan.Run(3.0); }
        return plan;
    }

    public void NextPage()
    {
        using (var plan = MenuPlan())
        {
            plan.Run(1.0);
            var p = plan.PressPoint("next");
            _next = new Gesture().MoveTo(p.x, p.y).Pause(0.05).Down().Pause(0.08).Up();
        }
        for (int i = 1; i <= NextPresses; i++)
        {
            Alive("next");
            double t = game.now;
            game.Play(_next);
            Note($"pressed \"next\" ({i} of {NextPresses}) at {_next.position}");
            ExpectSound($"page slide (next {i})", "sfx/slide", Rec(t) - 0.05, Rec(game.now) + 0.4);
            if (i == 1)
            {
                using var plan = MenuAfterPaging(1);
                Shot("menu_next", t + 1.3, MenuMasks(plan));
            }
            else game.WaitUntil(t + 0.8);
        }
    }

    public void Swipe()
    {
        // Four pages on, the strip stands at world x -44. Press the strip itself (between the
        // buttons), pull it left by nine units and let go while still moving: the glide of 10
        // carries it past the end, and it springs back to the end, x -62. The last movement is
        // straight down, which keeps the swipe's direction without moving the strip further.
        float start, ppu;
        using (var before = MenuAfterPaging(NextPresses))
        {
            start = before.Find("Cube").transform.position.X;
            ppu = before.world.mainCamera!.pixelsPerUnit;
        }
        float at = start;
        for (int attempt = 1; ; attempt++)
        {
            // Whether the game saw the last movement before the release depends on when its
            // frames fall; if it did not (no glide, no slide sound), the strip stays where it
            // was pulled to, and a short second pull from there finishes the same way.
            float pullUnits = attempt == 1 ? 9f : 0.5f;
            (int x, int y) press;
            using (var now = MenuAfterPaging(NextPresses)) press = StripPoint(now, (int)(_w * 0.8), _h / 2);
            int pull = (int)MathF.Round(pullUnits * ppu);
            var g = new Gesture().MoveTo(press.x, press.y).Pause(0.05).Down().Pause(0.05)
                .Glide(press.x - pull, press.y, 8, 0.004)
                .Glide(press.x - pull, press.y + 40, 2, 0.002)
                .Up();
            Alive("swipe");
            double t0 = game.now;
            game.Play(g);
            double t1 = game.now;
            Note($"swiped the strip from {press} {pull} px to the left in {t1 - t0:F2} s (attempt {attempt})");
            game.WaitUntil(t1 + 1.3);
            var slide = Listen("sfx/slide", Rec(t1) - 0.3, Rec(t1) + 0.5);
            if (slide.score >= HeardScore)
            {
                _swipes.Add(g);
                ExpectSound("glide slide (swipe)", "sfx/slide", Rec(t1) - 0.3, Rec(t1) + 0.5);
                _swipeReleasedAt = t1;
                break;
            }
            // Replayed with a still frame before the release: no glide, as in the game.
            var still = new Gesture();
            foreach (var (op, x, y, pause) in g.ops)
            {
                if (op == "up") still.Pause(0.05);
                switch (op) { case "move": still.MoveTo(x, y); break; case "down": still.Down(); break; case "up": still.Up(); break; default: still.Pause(pause); break; }
            }
            _swipes.Add(still);
            at -= pullUnits;
            if (attempt == 3) throw new RoadBlockedException($"swipe: three swipes in a row without a glide (no slide sound after the release; best score {slide.score:F2})");
            verdicts.Note($"no glide after swipe {attempt} (slide sound scored {slide.score:F2}): the game saw no movement in the frame before the release; the strip rests at {at:F2}");
        }

        using var plan = MenuAfterPaging(NextPresses);
        _menuPageX = plan.Find("Cube").transform.position.X;
        Note($"the strip goes from world x {start:F2} to {_menuPageX:F2} (headless replay)");
        if (MathF.Abs(_menuPageX + 62f) > 0.01f)
            throw new RoadBlockedException($"swipe: the headless replay leaves the strip at {_menuPageX:F2}, not at the end -62: the gesture does not swipe as meant");
        _menuPosition = General.MenuPositionX;
        Shot("menu_swiped", _swipeReleasedAt + 3.0, MenuMasks(plan));
        _pageCars = VisibleCars(plan);
        Note("vehicles on this page: " + string.Join(", ", _pageCars.Select(c => c.id)));
    }

    double _swipeReleasedAt;
    float _menuPosition;
    List<(string id, (int x, int y) point, float distance)> _pageCars = new();

    (int x, int y) StripPoint(Planner plan, int nearX, int nearY)
    {
        var cube = plan.Find("Cube");
        (int x, int y)? best = null; double bestD = double.MaxValue;
        for (int y = _h / 4; y < _h * 3 / 4; y += 4)
            for (int x = _w / 4; x < _w - 60; x += 4)
            {
                if (plan.HitAt((x, y)) != cube) continue;
                double d = Math.Abs(x - nearX) + 3 * Math.Abs(y - nearY);
                if (d < bestD) { bestD = d; best = (x, y); }
            }
        return best ?? throw new RoadBlockedException("swipe: no point of the window presses the strip \"Cube\" itself");
    }

    /// <summary>The vehicle buttons wholly inside the window, nearest the middle first.</summary>
    List<(string id, (int x, int y) point, float distance)> VisibleCars(Planner plan)
    {
        var list = new List<(string, (int, int), float)>();
        for (int i = 1; i <= 34; i++)
        {
            var go = plan.host.FindAny("car_" + i);
            if (go == null || !go.activeInHierarchy) continue;
            var b = plan.Bounds("car_" + i, margin: 0);
            if (b.x <= 0 || b.y <= 0 || b.x + b.width >= _w || b.y + b.height >= _h) continue;
            var id = go.GetComponent<MainButtonScript>()?.SceneName ?? "";
            var c = plan.Pixel(go.transform.position);
            list.Add((id, plan.PressPoint("car_" + i), MathF.Sqrt(MathF.Pow(c.x - _w / 2f, 2) + MathF.Pow(c.y - _h / 2f, 2))));
        }
        return list.OrderBy(c => c.Item3).ToList();
    }

    static readonly string[] NoDrive = Zorbel.Testing.VehicleFacts.notDriving.ToArray();

    public void ChooseVehicle()
    {
        var pick = _pageCars.FirstOrDefault(c => !NoDrive.Contains(c.id));
        if (pick.id == null) throw new RoadBlockedException("menu: no vehicle with a test drive is wholly visible on the page reached");
        _car = pick.id;
        Alive("vehicle");
        _vehiclePressedAt = game.now;
        game.Play(new Gesture().MoveTo(pick.point.x, pick.point.y).Pause(0.05).Down().Pause(0.08).Up());
        Note($"pressed vehicle {_car} at {pick.point}");
    }

    double _vehiclePressedAt;

    // ---------------------------------------------------------------- the puzzle

    public void Puzzle()
    {
        using var plan = Planner.Open("Puzzle", _w, _h, () => { General.LoadingScreen = false; General.ActualCar = _car; });
        plan.Run(1.2);
        string n = _car;
        var masks = new List<PixelRect> { plan.Bounds("Boy", grow: 1.15f), plan.Bounds("volante", anyTurn: true) };
        // The vehicle is judged on its own as well: a piece a little off is a small part of the window.
        var vehicle = ("the vehicle's outline", plan.Bounds($"character{n}_shadow/character{n}_shadow_picture", margin: 10));
        Shot("puzzle", _vehiclePressedAt + 1.3, masks);

        // Each piece from where it landed to its place on the outline. The piece trails the
        // pointer by 30 % per frame: move slowly and hold at the place before letting go.
        var drags = new List<(int k, Gesture g)>();
        for (int k = 1; k <= 5; k++)
        {
            var piece = plan.Find($"character{n}_{k}");
            var parts = piece.GetComponent<PartsScript>()!;
            var target = piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0));
            var from = plan.PressPoint(piece.name, 60);
            var to = plan.Pixel(target);
            var g = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05).Glide(to.x, to.y, 6, 0.012);
            // The last piece is photographed in place at once, before the celebration moves it.
            if (k < 5) g.Pause(0.3).Up().Pause(0.1);
            else g.Pause(0.08);
            drags.Add((k, g));
            // The same drag on the headless world, to be sure it places the piece.
            plan.Replay(g);
            if (k == 5) plan.Replay(new Gesture().Up());
            if (!parts.TargetHit)
                throw new RoadBlockedException($"puzzle: the headless replay of the drag of {piece.name} from {from} to {to} does not place it (it ends at {piece.transform.localPosition})");
        }

        double snap5 = 0;
        foreach (var (k, g) in drags)
        {
            Alive($"piece {k}");
            double t0 = game.now;
            game.Play(g);
            double t1 = game.now;
            Note($"dragged piece {k} of vehicle {n} ({t1 - t0:F2} s)");
            ExpectSound($"click of piece {k}", "sfx/click", Rec(t0), Rec(t1) + 0.3);
            if (k == 4)
            {
                // Four pieces in; the sparkles of the fourth have faded.
                Shot("puzzle_four", t1 + 1.4, new Look(masks) { focus = [vehicle] });
            }
            if (k == 5)
            {
                // The celebration waits 0.2 s before the vehicle slides away: photograph it
                // complete while the pointer still holds the last piece.
                snap5 = t1;
                var sparkles = new List<PixelRect>(masks);
                var hit = plan.Find($"character{n}_5");
                sparkles.Add(plan.Bounds(hit.name, margin: 40));
                // The piece snaps as it comes within reach, a moment before the pointer stops: the
                // snap's flash (up to 6 units across, fading), the party's star popping up over the
                // vehicle and the first confetti from the bottom corners are under way in the picture.
                sparkles.Add(plan.Box(hit.transform.parent!.TransformPoint(new Vector3(hit.GetComponent<PartsScript>()!.finalPosition, 0)), 5.5f, 5.5f));
                sparkles.Add(plan.Box(new Vector3(0, 2.4f, 0), 3.6f, 4.2f));
                foreach (float side in new[] { -1f, 1f }) sparkles.Add(plan.Box(new Vector3(side * 11f, -5f, 0), 6f, 5f)); // the confetti cannons
                Shot("puzzle_done", game.now, new Look(sparkles) { focus = [vehicle] });
                game.Play(new Gesture().Up());
            }
        }

        // The cheer and the raining tyres come at once; the vehicle slides off to the left.
        ExpectSound("puzzle cheer", "sfx/cheer", Rec(snap5) - 0.45, Rec(snap5) + 0.3);
        game.WaitUntil(snap5 + 2.0);
        var done = Path.Combine(Places.outDir, "puzzle_done.png");
        var celebration = Path.Combine(Places.outDir, "celebration.png");
        Alive("celebration");
        game.Screenshot(celebration);
        var moved = ReferenceScreens.Compare(Picture.Load(done), Picture.Load(celebration), [], 0.15);
        Note($"celebration: {ReferenceScreens.Pct(moved.fraction)} of the picture changed in the 2 s after the fifth piece");
        if (moved.fraction < 0.05)
            verdicts.Fail($"celebration: 2 s after the fifth piece only {ReferenceScreens.Pct(moved.fraction)} of the window has changed: the vehicle did not slide away (see {celebration})");
        _puzzleDoneAt = snap5;
    }

    double _puzzleDoneAt;

    // ---------------------------------------------------------------- the drive

    public void Drive()
    {
        // "TestCar" loads 4 s after the celebration began, and sounds the vehicle's horn.
        double load = _puzzleDoneAt + 4.0;
        string horn = Zorbel.Testing.VehicleFacts.HornOf(_car);
        ExpectSound($"horn ({horn})", horn, Rec(load) - 0.45, Rec(load) + 0.6, minScore: HornHeard(horn));

        using var plan = Planner.Open("TestCar", _w, _h, () => { General.LoadingScreen = false; General.ActualCar = _car; });
        plan.Run(1.5);
        var masks = new List<PixelRect> { plan.Bounds("hand_0", margin: 30) };
        // The backdrop is drawn at random (three kinds): one reference per backdrop, told apart by
        // the sky; the vehicle, small on the big backdrop, is judged on its own as well.
        var sky = new PixelRect(0, 0, _w, (int)(_h * 0.45));
        var vehicle = ("the vehicle", plan.Bounds("CarBody" + _car, margin: 4));
        Shot("drive_start", load + 1.6, new Look(masks) { alternatives = true, key = sky, focus = [vehicle] });

        // Where the pedal is pressed, and how long the headless drive takes to the finish.
        var pedalAt = plan.Pixel("pedal");
        var pressed = plan.HitAt(pedalAt);
        if (pressed?.GetComponent<TestCarScript>() == null)
            throw new RoadBlockedException($"drive: a press on the pedal at {pedalAt} reaches '{pressed?.name ?? "nothing"}', not the drive's pedal area");
        plan.Replay(new Gesture().MoveTo(pedalAt.x, pedalAt.y).Down());
        double expected = 0;
        while (!General.FinishRace && expected < 90) { plan.Step(); expected += Planner.FrameTime; }
        if (!General.FinishRace) throw new RoadBlockedException($"drive: holding the pedal, the headless vehicle {_car} does not reach the finish in 90 s");
        Note($"headless: with the pedal held, vehicle {_car} reaches the finish after {expected:F1} s");

        Alive("pedal");
        double t0 = game.now;
        game.Play(new Gesture().MoveTo(pedalAt.x, pedalAt.y).Pause(0.05).Down());
        Note($"holding the pedal at {pedalAt}");
        ExpectSound("engine", "car_running", Rec(t0), Rec(t0) + 3.0);

        // Hold until the cheer of the finish is heard (or far beyond the expected time), listening
        // to the last stretch of the recording each time round.
        double limit = t0 + Math.Max(45, expected * 1.5 + 5);
        // The first 0.6 s of the cheer is enough to know it, and is in the file soon after.
        var cheerStart = Clip("sfx/cheer").Slice(0, 0.6);
        double heardUpTo = Rec(t0) + 1.0;
        bool midShot = false, lateShot = false;
        var bestCheer = new ClipMatch(0, 0);
        while (game.now < limit)
        {
            Thread.Sleep(250);
            Alive("drive");
            if (!midShot && game.now > t0 + expected / 2) { game.Screenshot(Path.Combine(Places.outDir, "drive_mid.png")); midShot = true; }
            double upTo = Rec(game.now) - cheerStart.duration - 0.3; // that much must be in the file
            if (upTo <= heardUpTo) continue;
            var m = Listen(cheerStart, heardUpTo, upTo);
            if (m.score > bestCheer.score) bestCheer = m;
            // The cheer's opening scores below 0.2 where it does not play; when the vehicle's
            // bodies cross the line close together the cheers overlap and it scores 0.5 to 0.8.
            if (m.score >= 0.45) { _finishAt = game.audioOpenedAt + m.time; break; }
            heardUpTo = upTo;
            if (!lateShot && game.now > t0 + expected + 4)
            {
                game.Screenshot(Path.Combine(Places.outDir, "drive_late.png"));
                lateShot = true;
            }
        }
        double released = game.now;
        game.Play(new Gesture().Up());
        if (double.IsNaN(_finishAt))
            throw new RoadBlockedException($"drive: no cheer of the finish within {limit - t0:F0} s of holding the pedal (headless: {expected:F1} s; " +
                $"the best match of the cheer's opening scored {bestCheer.score:F2} at {bestCheer.time:F2} s of the recording); the window {expected + 4:F0} s after the pedal went down: {Path.Combine(Places.outDir, "drive_late.png")}");
        Note($"finish: cheer heard {_finishAt - t0:F1} s after the pedal went down (headless {expected:F1} s); pedal released {released - _finishAt:F1} s after it");
        // Each body of the vehicle that crosses the line starts the cheer again (the body and its
        // wheels: two or three cheers within half a second), and the engine roars on under them:
        // the cheer and the brake after it are judged by their openings.
        ExpectSound("finish cheer", "sfx/cheer", Rec(_finishAt) - 0.1, Rec(_finishAt) + 0.1, minScore: 0.5, opening: 0.6);
        if (Math.Abs(_finishAt - t0 - expected) > 3 + expected * 0.15)
            verdicts.Fail($"drive: the finish came {_finishAt - t0:F1} s after the pedal went down; the headless drive takes {expected:F1} s");
        if (released > _finishAt + 2.5)
            throw new RoadBlockedException($"drive: the finish was noticed {released - _finishAt:F1} s late, too late to see the end of the drive before \"Main\" comes back");
        ExpectSound("brake", "car_stop", Rec(released) - 0.05, Rec(game.now) + 0.4, minScore: 0.5, opening: 0.3);

        // 3 s after the finish the vehicle coasts on, the motors cut at the line. The camera
        // keeps it in one place on the screen: judge the backdrop, the vehicle and the buttons,
        // not the ground scrolling under it, the turning wheels or the fading smoke.
        // 3.6 s on: the finish's confetti and streamers (alive 2.4-3.4 s) have gone, and the menu
        // comes at 4 s.
        plan.Run(3.6);
        var body = plan.Find("CarBody" + _car);
        var v = body.GetComponent<Rigidbody2D>()!.velocity;
        Note($"headless: 3.6 s after the finish the vehicle is at x {body.transform.position.X:F2}, coasting at {v.Length():F2} units/s");
        var smoke = plan.Find($"CarBody{_car}/Smoke").transform.position;
        var back = plan.Bounds($"CarBody{_car}/BackWheel", margin: 14, anyTurn: true);
        var front = plan.Bounds($"CarBody{_car}/FrontWheel", margin: 14, anyTurn: true);
        var pedal = plan.Bounds("pedal", margin: 4);
        int groundTop = Math.Max(back.y + back.height, front.y + front.height) - 20;
        var finishMasks = new List<PixelRect>
        {
            plan.Box(smoke + new Vector3(-1.5f, 0.8f, 0), 5f, 3.5f), back, front,
            new(0, groundTop, pedal.x, _h - groundTop),                       // the ground, left of the pedal
            new(pedal.x, pedal.y + pedal.height, _w - pedal.x, Math.Max(0, _h - pedal.y - pedal.height)),
            new(pedal.x + pedal.width, groundTop, _w - pedal.x - pedal.width, Math.Max(0, pedal.y + pedal.height - groundTop)),
        };
        var body2 = ("the vehicle", plan.Bounds("CarBody" + _car, margin: 4));
        Shot("drive_finish", _finishAt + 3.6, new Look(finishMasks) { alternatives = true, key = sky, focus = [body2] });
    }

    public void BackInMain()
    {
        // "Main" loads 4 s after the finish, with the strip on the page last reached.
        using var plan = Planner.Open("Main", _w, _h, () => { General.LoadingScreen = false; General.MenuPositionX = _menuPosition; });
        plan.Run(1.4);
        float x = plan.Find("Cube").transform.position.X;
        if (MathF.Abs(x - _menuPageX) > 0.01f) verdicts.Fail($"back in Main: the strip would stand at {x:F2}, not at the page reached {_menuPageX:F2}");
        Shot("menu_back", _finishAt + 4.0 + 1.4, MenuMasks(plan), sameAs: "menu_swiped");
    }

    // ---------------------------------------------------------------- the word game

    public void Words()
    {
        using (var menu = Planner.Open("Main", _w, _h, () => { General.LoadingScreen = false; General.MenuPositionX = _menuPosition; }))
        {
            menu.Run(1.0);
            var p = menu.PressPoint("words");
            Alive("words button");
            game.Play(new Gesture().MoveTo(p.x, p.y).Pause(0.05).Down().Pause(0.08).Up());
            Note($"pressed \"words\" at {p}");
        }
        double load = game.now;
        using var plan = Planner.Open("Words", _w, _h, () => General.LoadingScreen = false);
        plan.Run(1.0);
        Shot("words", load + 1.0, []);

        // The tiles of "bee" (letter_temp_1..3 before the layout) onto their outlines.
        string[] tiles = ["letter_b_1", "letter_e_2", "letter_e_3"];
        var drags = new List<(string tile, Gesture g)>();
        foreach (var name in tiles)
        {
            var tile = plan.Find(name);
            var outline = plan.Find(name + "_shadow");
            var from = plan.PressPoint(name, 40);
            var centre = plan.Pixel(tile.transform.position);
            var place = plan.Pixel(outline.transform.position);
            // The tile keeps the offset between the pointer and its middle.
            var to = (x: place.x + from.x - centre.x, y: place.y + from.y - centre.y);
            var g = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05).Glide(to.x, to.y, 6, 0.012).Pause(0.2).Up().Pause(0.1);
            int hitsBefore = General.WordsHits;
            plan.Replay(g);
            plan.Run(0.1);
            if (General.WordsHits != hitsBefore + 1 && General.WordsHits != 0)
                throw new RoadBlockedException($"words: the headless replay of the drag of {name} from {from} to {to} does not place it");
            drags.Add((name, g));
        }

        double last = 0;
        foreach (var (name, g) in drags)
        {
            Alive(name);
            double t0 = game.now;
            game.Play(g);
            double t1 = game.now;
            last = t1;
            string letter = name.Substring(7, 1);
            Note($"dragged tile {name} ({t1 - t0:F2} s)");
            ExpectSound($"letter {letter} ({name})", $"letters/s_letter_{letter}", Rec(t0), Rec(t1) + 0.3);
        }
        ExpectSound("the word \"bee\"", "letters/s_word_bee", Rec(last) + 1.5 - 0.8, Rec(last) + 1.5 + 0.4);
        var letters = tiles.Select(t => ($"the outline of {t}", plan.Bounds(t + "_shadow", margin: 6))).ToList();
        plan.Run(2.5);
        Shot("words_done", last + 2.6, new Look([]) { focus = letters });
    }

    // ---------------------------------------------------------------- the ear and the log

    public void JudgeSounds()
    {
        if (double.IsNaN(game.audioOpenedAt) || !File.Exists(game.recordingPath)) return;
        Sound recording;
        try { recording = Sound.ReadWav(game.recordingPath).ForAnalysis(); }
        catch (Exception e) { verdicts.Fail("sound: cannot read the recording: " + e.Message); return; }
        Note($"recording: {recording.duration:F1} s");
        if (!double.IsNaN(_finishAt))
        {
            // How many times the finish cheer starts (once per body crossing the line).
            var opening = Clip("sfx/cheer").Slice(0, 0.6);
            var starts = new List<double>();
            for (double t = Rec(_finishAt) - 0.2; t < Rec(_finishAt) + 1.5; t += 0.1)
            {
                var m = ClipFinder.Find(recording, opening, t, t + 0.1);
                if (m.score >= 0.45 && (starts.Count == 0 || m.time - starts[^1] > 0.08)) starts.Add(m.time);
            }
            Note($"the finish cheer starts {starts.Count} time(s): at {string.Join(", ", starts.Select(x => x.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} s");
        }
        foreach (var e in _sounds)
        {
            var clip = Clip(e.clip);
            if (e.opening > 0 && e.opening < clip.duration) clip = clip.Slice(0, e.opening);
            var m = ClipFinder.Find(recording, clip, e.from, e.to);
            string where = $"{e.label}: {e.clip} expected to start between {e.from:F2} and {e.to:F2} s of the recording";
            if (m.score >= e.minScore) Note($"heard {e.label} at {m.time:F2} s (score {m.score:F2})");
            else verdicts.Fail($"{where}, not heard (best score {m.score:F2} at {m.time:F2} s; needs {e.minScore:F2}); recording {game.recordingPath}");
        }
    }

    public void JudgeLog()
    {
        if (!game.alive) verdicts.Fail($"the game {game.exitDescription} before the end of the road");
        foreach (var line in game.LogProblems().Take(10))
            verdicts.Fail("the game's log reports: " + line);
    }

    public void FinishRefresh()
    {
        if (!_screens.refresh) return;
        var pending = _screens.pendingReferences;
        if (verdicts.failures.Count > 0)
            Note($"references not refreshed: the run failed ({pending.Count} would have changed: {string.Join(", ", pending)})");
        else if (pending.Count == 0) Note("refresh: every picture matches its reference; nothing to change");
        else
        {
            _screens.CommitRefresh();
            Note($"refreshed {string.Join(", ", pending)}; review old | new | differences in {Path.Combine(Places.outDir, "review")}");
        }
    }

    public void WriteTimeline() =>
        File.WriteAllText(Path.Combine(Places.outDir, "playthrough.txt"), verdicts.timeline + "\n" + verdicts.Report() + "\n");
}
