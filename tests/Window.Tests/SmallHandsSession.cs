using System.Numerics;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.WindowTests;

/// <summary>One game session for <see cref="SmallHandsTests"/>, its outputs in out/small-hands/.</summary>
public sealed class SmallHandsSession : GameSession
{
    public static string outDir { get; } = Path.Combine(Places.outDir, "small-hands");
    readonly List<ExpectedSound> _sounds = new();
    int _w, _h;
    /// <summary>Where the menu strip stands in the game now (the planner's menus start there).</summary>
    float _menuPosition = 1000f;
    /// <summary>Game-clock time at which the menu (without the title) is up and at rest.</summary>
    double _menuAt;

    public SmallHandsSession(ITestOutputHelper output) : base(output, CleanOutDir())
    {
        (_w, _h) = (game.geometry.width, game.geometry.height);
    }

    static string CleanOutDir()
    {
        Directory.CreateDirectory(outDir);
        foreach (var f in Directory.GetFiles(outDir, "*.png")) File.Delete(f);
        return outDir;
    }

    void Expect(string label, string clip, double fromRec, double toRec, double minScore = RoadSession.HeardScore, double opening = 0) =>
        _sounds.Add(new ExpectedSound(label, clip, fromRec, toRec, minScore, opening));

    /// <summary>A planner on the menu as the game has it now: no title, the strip where it was left.</summary>
    Planner Menu()
    {
        float at = _menuPosition;
        var plan = Planner.Open("Main", _w, _h, () => { General.LoadingScreen = false; General.MenuPositionX = at; });
        plan.Run(1.0);
        return plan;
    }

    /// <summary>
    /// The big truck's horn at the start of its drive, from the scores of its opening and of the
    /// other horn's there (see the comment at the drive, and RecordingTests, which holds it to every
    /// bar of the tune).
    /// </summary>
    public static bool TruckHornHeard(double truck, double other) => truck >= 0.3 && other * 2 <= truck;

    static Gesture Tap((int x, int y) p) => new Gesture().MoveTo(p.x, p.y).Pause(0.05).Down().Pause(0.08).Up();

    // ---------------------------------------------------------------- the way in

    /// <summary>Gives the window another size, as a parent dragging its corner would.</summary>
    public void Resize(int w, int h)
    {
        Shell.Check("xdotool", ["windowsize", game.windowId, w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture)], display.Env());
        Thread.Sleep(1500);
        game.Refresh();
        (_w, _h) = (game.geometry.width, game.geometry.height);
        if ((_w, _h) != (w, h)) throw new RoadBlockedException($"the window is {_w}x{_h} after asking for {w}x{h}");
        Note($"the window is now {_w}x{_h}");
    }

    /// <summary>How far off its spot a piece is let go: 50 px in a 720 px high picture, 33 px in the 450 px one.</summary>
    double OffSpot => Math.Min(_h, _w * 9.0 / 16.0) >= 700 ? 50 : 33;

    public void ReachMenu()
    {
        var until = game.now + 15;
        while (double.IsNaN(game.audioOpenedAt) && game.now < until) { Alive("start"); Thread.Sleep(20); }
        if (double.IsNaN(game.audioOpenedAt)) throw new RoadBlockedException($"no sound device: the recording {game.recordingPath} never appeared");
        // The splash's chime comes 0.6 s after it starts; "Main" with the title at 4 s, the title
        // loads "Main" again at 10 s; the menu is at rest a second later.
        game.WaitUntil(game.audioOpenedAt + 2.4);
        var chime = Listen(Clip("magic-chime-02"), 0, 2.2);
        double splash = chime.score >= RoadSession.HeardScore ? game.audioOpenedAt + chime.time - 0.6 : game.audioOpenedAt;
        Note($"the splash started at {splash:F2} (chime score {chime.score:F2})");
        _menuAt = splash + 4.0 + 6.0 + 1.2;
        game.WaitUntil(_menuAt);
        Alive("menu");
    }

    /// <summary>Pages with "next" (or "back") until the vehicle's button is wholly in the window; returns where to press it.</summary>
    (int x, int y) FindVehicle(string id)
    {
        for (int presses = 0; presses <= 12; presses++)
        {
            using var plan = Menu();
            var go = plan.host.FindAny("car_" + id) ?? throw new RoadBlockedException($"menu: no button car_{id} in {plan.world.scenes.activeSceneName} ({plan.world.rootObjects.Count} objects)");
            var b = plan.Bounds("car_" + id, margin: 0);
            if (b.x > 0 && b.y > 0 && b.x + b.width < _w && b.y + b.height < _h)
                return plan.PressPoint("car_" + id);
            // A vehicle on an earlier page is reached with "back".
            string arrow = b.x <= 0 ? "back" : "next";
            var next = Tap(plan.PressPoint(arrow));
            plan.Replay(next);
            plan.Run(1.0);
            _menuPosition = General.MenuPositionX;
            Alive("next");
            game.Play(next);
            Note($"pressed \"{arrow}\" looking for vehicle {id}; the strip goes to {_menuPosition:F1}");
            game.WaitUntil(game.now + 1.0);
        }
        throw new RoadBlockedException($"menu: the page buttons never bring vehicle {id} into the window");
    }

    // ---------------------------------------------------------------- a puzzle

    /// <summary>
    /// The five pieces of one vehicle, as a child with imprecise hands puts them; on the way, one
    /// of the things a child does: "overlap" lays a wheel over the chassis and then presses it
    /// there, "wrong" lets a piece go on the spot of a piece already placed, "hint" leaves the
    /// last piece 70 px from its spot until the hint has come.
    /// </summary>
    public void Puzzle(string id, bool drive, int photographMarker = 0, string extra = "")
    {
        var card = FindVehicle(id);
        Alive("vehicle " + id);
        game.Play(Tap(card));
        double pressed = game.now;
        Note($"pressed vehicle {id} at {card}");

        var plan = Planner.Open("Puzzle", _w, _h, () => { General.LoadingScreen = false; General.ActualCar = id; });
        try { PlayPieces(id, plan, pressed, photographMarker, extra); }
        finally { plan.Dispose(); }

        // 4 s after the fifth piece: the drive, or back to the menu.
        double next = _lastPiece + 4.0;
        if (drive)
        {
            Expect($"horn of the drive of {id}", "car_horn2", Rec(next) - 0.6, Rec(next) + 0.8, minScore: RoadSession.HornHeard("car_horn2"));
            game.WaitUntil(next + 1.2);
            using var car = Planner.Open("TestCar", _w, _h, () => { General.LoadingScreen = false; General.ActualCar = id; });
            car.Run(1.0);
            var home = car.PressPoint("home", 30);
            Alive("home");
            game.Play(Tap(home));
            Note($"pressed home in the drive of {id} at {home}");
        }
        game.WaitUntil((drive ? game.now : next) + 1.2);
    }

    double _lastPiece;

    /// <summary>Plans the five drags on the headless puzzle, then plays them in the window.</summary>
    void PlayPieces(string id, Planner plan, double pressed, int photographMarker, string extra)
    {
        plan.Run(1.2);
        var pieces = Enumerable.Range(1, 5).Select(k => plan.Find($"character{id}_{k}")).ToList();
        var local = pieces.Select(p => new Vector3(p.GetComponent<PartsScript>()!.finalPositionX, p.GetComponent<PartsScript>()!.finalPositionY, 0)).ToList();
        var spots = pieces.Select((p, i) => p.transform.parent!.TransformPoint(local[i])).ToList();
        // Look-alike pieces (one sprite) go to each other's spots.
        var goal = Enumerable.Range(0, 5).ToArray();
        int swapped = 0;
        for (int a = 0; a < 5; a++)
            for (int b = a + 1; b < 5; b++)
                if (goal[a] == a && goal[b] == b && pieces[a].GetComponent<SpriteRenderer>()!.sprite == pieces[b].GetComponent<SpriteRenderer>()!.sprite)
                {
                    (goal[a], goal[b]) = (b, a);
                    swapped++;
                }
        if (id == "1" && swapped == 0) throw new RoadBlockedException("puzzle 1: its wheels are not look-alikes in the scene");

        // The order the pieces are put in; with "overlap" the wheel laid over the chassis goes first.
        var order = Enumerable.Range(0, 5).ToList();
        int wheel = -1;
        if (extra == "overlap")
        {
            wheel = Enumerable.Range(1, 4).Reverse().First(i => pieces[i].GetComponent<SpriteRenderer>()!.sprite == pieces[goal[i]].GetComponent<SpriteRenderer>()!.sprite && goal[i] != i);
            order.Remove(wheel);
            order.Insert(0, wheel);
        }
        var moves = new List<(int k, Gesture g, double holdAt, string what)>();
        ((int x, int y) topLeft, (int x, int y) bottomRight) hintBox = default;
        double off = OffSpot;
        foreach (var i in order)
        {
            var piece = pieces[i];
            var parts = piece.GetComponent<PartsScript>()!;
            var spot = plan.Pixel(spots[goal[i]]);
            if (i == wheel)
            {
                // Laid over the chassis where it lies, let go; then pressed there.
                var w0 = plan.PressPoint(piece.name, 60);
                var over = plan.Pixel(pieces[0].transform.position + new Vector3(0.3f, 0.2f, 0));
                var lay = new Gesture().MoveTo(w0.x, w0.y).Pause(0.05).Down().Pause(0.05).Glide(over.x, over.y, 6, 0.012).Pause(0.4).Up().Pause(0.3);
                plan.Replay(lay);
                if (parts.TargetHit || plan.HitAt(plan.Pixel(piece.transform.position)) != piece
                    || !pieces[0].GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(piece.transform.position.X, piece.transform.position.Y)))
                    throw new RoadBlockedException($"puzzle {id}: headless, piece {i + 1} laid at {over} does not lie on top of the chassis");
                moves.Add((i + 1, lay, double.NaN, "laid over the chassis"));
            }
            if (extra == "wrong" && i == 2)
            {
                // Let go on the spot of the placed piece farthest from its own, coming in from the far side.
                int other = Enumerable.Range(0, 2).OrderByDescending(j => Vector3.Distance(spots[j], spots[goal[i]])).First();
                var there = plan.Pixel(spots[other]);
                var w0 = plan.PressPoint(piece.name, 60);
                int side = there.x >= spot.x ? _w - 20 : 20;
                var wrong = new Gesture().MoveTo(w0.x, w0.y).Pause(0.05).Down().Pause(0.05)
                    .Glide(w0.x, 30, 6, 0.012).Glide(side, 30, 8, 0.012).Glide(side, there.y, 6, 0.012).Glide(there.x, there.y, 6, 0.012).Pause(0.4).Up().Pause(0.6);
                plan.Replay(wrong);
                if (parts.TargetHit || piece.GetComponent<WrongSpotScript>()!.answers != 1)
                    throw new RoadBlockedException($"puzzle {id}: headless, piece {i + 1} let go on the spot of piece {other + 1} at {there} does not answer");
                moves.Add((i + 1, wrong, double.NaN, "let go on the spot of piece " + (other + 1)));
            }
            var from = plan.PressPoint(piece.name, 60);
            if (extra == "hint" && i == 4)
            {
                // Left 70 px from its spot on the side it comes from (so it never passes its spot).
                double toward = Math.Atan2(from.y - spot.y, from.x - spot.x);
                var near = ((int)Math.Round(spot.x + 70 * Math.Cos(toward)), (int)Math.Round(spot.y + 70 * Math.Sin(toward)));
                var leave = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05).Glide(near.Item1, near.Item2, 6, 0.012).Pause(0.3).Up();
                plan.Replay(leave);
                if (parts.TargetHit) throw new RoadBlockedException($"puzzle {id}: headless, piece {i + 1} left 70 px off its spot snapped in");
                // Where the hint's hand is 3.8 s after the piece was let go.
                plan.Run(3.8 - Planner.FrameTime);
                var hand = plan.Find("hint").transform.position;
                hintBox = (plan.Pixel(hand + new Vector3(-0.85f, 0.95f, 0)), plan.Pixel(hand + new Vector3(0.85f, -0.95f, 0)));
                plan.Run(0.2);
                moves.Add((i + 1, leave, double.NaN, "left 70 px off its spot"));
                from = plan.PressPoint(piece.name, 60);
            }
            // Let go off the spot, each piece in another direction.
            double angle = (i * 137 + int.Parse(id, System.Globalization.CultureInfo.InvariantCulture) * 29) * Math.PI / 180;
            double d = off + (i - 2) * 1.0;
            var to = ((int)Math.Round(spot.x + d * Math.Cos(angle)), (int)Math.Round(spot.y + d * Math.Sin(angle)));
            var g = new Gesture().MoveTo(from.x, from.y).Pause(0.05).Down().Pause(0.05);
            double holdAt = double.NaN;
            if (i + 1 == photographMarker)
            {
                // Held well away from its spot for a picture of the marker, then brought in.
                // On the side it comes from, so that it does not pass its spot on the way there.
                double back = Math.Atan2(from.y - spot.y, from.x - spot.x);
                var hold = ((int)Math.Round(spot.x + 170 * Math.Cos(back)), (int)Math.Round(spot.y + 170 * Math.Sin(back)));
                g.Glide(hold.Item1, hold.Item2, 6, 0.012);
                holdAt = g.ops.Where(o => o.op == "sleep").Sum(o => o.pause);
                g.Pause(1.0);
            }
            g.Glide(to.Item1, to.Item2, 6, 0.012).Pause(0.3).Up().Pause(0.1);
            plan.Replay(g);
            var at = piece.transform.localPosition;
            var wanted = local[goal[i]];
            if (!parts.TargetHit || Vector3.Distance(at, wanted) > 1e-3f)
                throw new RoadBlockedException($"puzzle {id}: the headless replay of piece {i + 1} let go at {to}, {d:F1} px off its spot {spot}, leaves it at {at}, not in place at {wanted}");
            moves.Add((i + 1, g, holdAt, goal[i] == i ? $"let go {d:F0} px off its spot" : $"let go {d:F0} px off the spot of its twin {goal[i] + 1}"));
        }
        if (General.HighScore != 1) throw new RoadBlockedException($"puzzle {id}: the headless replay does not complete it");

        game.WaitUntil(pressed + 1.3);
        double last = 0;
        foreach (var (k, g, holdAt, what) in moves)
        {
            Alive($"piece {k} of {id}");
            double t0 = game.now;
            if (double.IsNaN(holdAt)) game.Play(g);
            else
            {
                // Photographed while the gesture holds the piece away from its spot.
                var shot = Path.Combine(outDir, $"marker_{id}.png");
                var shooter = Task.Run(() => { game.WaitUntil(t0 + holdAt + 0.5); game.Screenshot(shot); });
                game.Play(g);
                shooter.Wait();
                JudgeMarker(shot, plan, pieces[k - 1], spots[goal[k - 1]]);
            }
            double t1 = game.now;
            Note($"vehicle {id} at {_w}x{_h}: piece {k} {what} ({t1 - t0:F2} s)");
            if (what.StartsWith("laid over", StringComparison.Ordinal)) continue;
            if (what.StartsWith("let go on the spot of piece", StringComparison.Ordinal))
            {
                Expect($"\"not here\" of piece {k} of {id} at {_w}x{_h}", "sfx/not_here", Rec(t0), Rec(t1) + 0.3);
                continue;
            }
            if (what.StartsWith("left 70", StringComparison.Ordinal))
            {
                JudgeHint(id, t1, pieces[k - 1].name, hintBox.topLeft, hintBox.bottomRight);
                continue;
            }
            last = t1;
            Expect($"click of piece {k} of {id} at {_w}x{_h}", "sfx/click", Rec(t0), Rec(t1) + 0.3);
        }
        Expect($"cheer of puzzle {id} at {_w}x{_h}", "sfx/cheer", Rec(last) - 0.6, Rec(last) + 0.3);
        _lastPiece = last;
    }

    /// <summary>
    /// A piece left beside its spot with the others placed: within 4 s the hint's hand shows
    /// where the headless game has it then. Judged 3.8 s after the piece was let go against a
    /// picture 1 s after: a good part of the hand's box must have changed (a third of it where
    /// the hand shows, its skin being near the backdrop's colour; nothing where it does not).
    /// </summary>
    void JudgeHint(string id, double letGo, string piece, (int x, int y) a, (int x, int y) b)
    {
        var before = Path.Combine(outDir, $"hint_{id}_{_w}x{_h}_before.png");
        var shot = Path.Combine(outDir, $"hint_{id}_{_w}x{_h}.png");
        game.WaitUntil(letGo + 1.0);
        game.Screenshot(before);
        game.WaitUntil(letGo + 3.8);
        game.Screenshot(shot);
        var box = new PixelRect(Math.Max(0, a.x), Math.Max(0, a.y), b.x - a.x, b.y - a.y);
        var was = Picture.Load(before);
        var now = Picture.Load(shot);
        int changed = 0, all = 0;
        for (int y = box.y; y < Math.Min(now.height, box.y + box.height); y++)
            for (int x = box.x; x < Math.Min(now.width, box.x + box.width); x++)
            {
                int o = (y * now.width + x) * 3;
                int d = Math.Abs(now.rgb[o] - was.rgb[o]) + Math.Abs(now.rgb[o + 1] - was.rgb[o + 1]) + Math.Abs(now.rgb[o + 2] - was.rgb[o + 2]);
                all++;
                if (d > 60) changed++;
            }
        double share = all == 0 ? 0 : changed / (double)all;
        Note($"hint: {share:P0} of the hand's box {box} changed from 1 s to 3.8 s after {piece} was let go ({shot})");
        if (share < 0.15) verdicts.Fail($"hint: 3.8 s after {piece} was left beside its spot no hand shows at {box} (only {share:P0} of it changed; see {shot})");
    }

    /// <summary>The marker ring must show round the held piece's spot, above the outline.</summary>
    void JudgeMarker(string shot, Planner plan, GameObject piece, Vector3 spot)
    {
        var pic = Picture.Load(shot);
        var c = plan.Pixel(spot);
        float ppu = plan.world.mainCamera!.pixelsPerUnit;
        int yellow = 0, n = 0;
        // The marker's picture is 2.2 units wide; its ring lies between 0.7 and 0.9 of its half-width.
        for (int i = 0; i < 120; i++)
        {
            double a = i * 2 * Math.PI / 120;
            bool seen = false, inside = false;
            for (float r = 0.70f; r <= 0.901f; r += 0.02f)
            {
                int x = c.x + (int)Math.Round(r * 1.1f * ppu * Math.Cos(a)), y = c.y + (int)Math.Round(r * 1.1f * ppu * Math.Sin(a));
                if (x < 0 || y < 0 || x >= pic.width || y >= pic.height) continue;
                inside = true;
                int o = (y * pic.width + x) * 3;
                if (pic.rgb[o] > 200 && pic.rgb[o + 1] > 150 && pic.rgb[o + 2] < 140) seen = true;
            }
            if (!inside) continue;
            n++;
            if (seen) yellow++;
        }
        double share = n == 0 ? 0 : yellow / (double)n;
        Note($"marker: {share:P0} of the ring round the spot of {piece.name} at {c} is the marker's yellow ({shot})");
        if (share < 0.6) verdicts.Fail($"marker: while {piece.name} is held, its spot at {c} shows no marker ring (only {share:P0} yellow; see {shot})");
    }

    // ---------------------------------------------------------------- the wheel after the rocket

    public void WheelAfterTheRocket()
    {
        using (var menu = Menu())
        {
            var wheel = menu.PressPoint("volante1");
            Alive("steering wheel");
            game.Play(Tap(wheel));
            Note($"pressed the menu's steering wheel at {wheel} after the rocket's puzzle");
        }
        double load = game.now;

        using var plan = Planner.Open("TestCar", _w, _h, () => { General.LoadingScreen = false; General.ActualCar = "17"; });
        plan.Run(1.5);
        if (General.ActualCar != "9") throw new RoadBlockedException($"drive: after the rocket the headless drive is of vehicle {General.ActualCar}, not the big truck");
        var pedal = plan.Pixel("pedal");
        pedal = (pedal.x, pedal.y - (int)(0.8f * plan.world.mainCamera!.pixelsPerUnit));
        if (plan.HitAt(pedal)?.GetComponent<TestCarScript>() == null) throw new RoadBlockedException($"drive: a press at {pedal} does not reach the pedal");
        plan.Replay(new Gesture().MoveTo(pedal.x, pedal.y).Down());
        double expected = 0;
        while (!General.FinishRace && expected < 90) { plan.Step(); expected += Planner.FrameTime; }
        if (!General.FinishRace) throw new RoadBlockedException("drive: headless, the big truck does not reach the finish");

        game.WaitUntil(load + 1.5);
        Alive("pedal");
        double t0 = game.now;
        game.Play(new Gesture().MoveTo(pedal.x, pedal.y).Pause(0.05).Down());
        Note($"holding the pedal at {pedal}; headless the finish comes after {expected:F1} s");
        var opening = Clip("sfx/cheer").Slice(0, 0.6);
        double heard = Rec(t0) + 1, finish = double.NaN, limit = t0 + expected * 1.5 + 10;
        game.Screenshot(Path.Combine(outDir, "drive_9_start.png"));
        while (game.now < limit && double.IsNaN(finish))
        {
            Thread.Sleep(250);
            Alive("drive");
            double upTo = Rec(game.now) - opening.duration - 0.3;
            if (upTo <= heard) continue;
            var m = Listen(opening, heard, upTo);
            if (m.score >= 0.45) finish = game.audioOpenedAt + m.time;
            heard = upTo;
        }
        game.Play(new Gesture().Up());
        if (double.IsNaN(finish)) throw new RoadBlockedException($"drive: no cheer of the finish within {limit - t0:F0} s of holding the pedal (headless {expected:F1} s)");
        Note($"finish: the cheer {finish - t0:F1} s after the pedal went down (headless {expected:F1} s)");
        if (Math.Abs(finish - t0 - expected) > 3 + expected * 0.15)
            verdicts.Fail($"drive: the finish came {finish - t0:F1} s after the pedal went down; headless it takes {expected:F1} s");

        // The horn at the start is the big truck's, not the horn of the other vehicles. At 0.3 of
        // full volume under the music its low opening (about 470 Hz, where the tune is loudest)
        // scores 0.43-0.76 where it plays, depending on the bar of the tune under it; where the
        // other horn plays instead, the big truck's scores 0.11-0.20. So it is heard from 0.3 on,
        // and at twice what the other horn's opening scores.
        var truck = Listen(Clip("truck_horn1").Slice(0, 0.5), Rec(load) - 0.5, Rec(load) + 0.8);
        var other = Listen(Clip("car_horn2").Slice(0, 0.4), Rec(load) - 0.5, Rec(load) + 0.8);
        Note($"horn at the start of the drive: the big truck's scores {truck.score:F2} at {truck.time:F2} s, the other vehicles' {other.score:F2}");
        if (!TruckHornHeard(truck.score, other.score))
            verdicts.Fail($"drive: the steering wheel after the rocket does not start with the big truck's horn (truck_horn1 {truck.score:F2}, car_horn2 {other.score:F2}); {game.recordingPath}");

        // Once, and the menu 4 s later.
        game.WaitUntil(finish + 2.5);
        var rec = Sound.ReadWav(game.recordingPath).ForAnalysis();
        var starts = new List<double>();
        for (double t = Rec(finish) - 0.2; t < Rec(finish) + 1.8; t += 0.1)
        {
            var m = ClipFinder.Find(rec, opening, t, t + 0.1);
            if (m.score >= 0.45 && (starts.Count == 0 || m.time - starts[^1] > 0.08)) starts.Add(m.time);
        }
        Note($"the finish cheer starts {starts.Count} time(s): at {string.Join(", ", starts.Select(x => x.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} s");
        if (starts.Count != 1) verdicts.Fail($"drive: the finish cheer starts {starts.Count} times, not once");
        game.WaitUntil(finish + 5.5);
        Alive("back in the menu");
        game.Screenshot(Path.Combine(outDir, "menu_after_drive.png"));
    }

    // ---------------------------------------------------------------- F11

    /// <summary>F11 fills the screen; F11 again shows the grown-ups' card and the game stays full screen; Escape closes the card.</summary>
    public void FullScreenKey()
    {
        var (w0, h0) = (_w, _h);
        Shell.Check("xdotool", ["key", "F11"], display.Env());
        Thread.Sleep(1500);
        game.Refresh();
        var full = (game.geometry.width, game.geometry.height);
        Note($"F11 from {w0}x{h0}: the window is {full.width}x{full.height}");
        if (full == (w0, h0)) { verdicts.Fail($"F11: the window stayed {w0}x{h0}"); return; }
        Shell.Check("xdotool", ["key", "F11"], display.Env());
        Thread.Sleep(700);
        var shot = Path.Combine(outDir, "f11_card.png");
        game.Screenshot(shot);
        game.Refresh();
        if (!GrownUpTaps.CardShown(shot, game.geometry.width, game.geometry.height))
            verdicts.Fail($"F11 in full screen did not show the grown-ups' card (see {shot})");
        if ((game.geometry.width, game.geometry.height) != full)
            verdicts.Fail($"F11 in full screen left it at once ({game.geometry.width}x{game.geometry.height})");
        Shell.Check("xdotool", ["key", "Escape"], display.Env());
        Thread.Sleep(500);
        Alive("after F11");
    }

    // ---------------------------------------------------------------- the ear and the log

    public void JudgeSounds()
    {
        if (double.IsNaN(game.audioOpenedAt) || !File.Exists(game.recordingPath)) return;
        Sound recording;
        try { recording = Sound.ReadWav(game.recordingPath).ForAnalysis(); }
        catch (Exception e) { verdicts.Fail("sound: cannot read the recording: " + e.Message); return; }
        foreach (var e in _sounds)
        {
            var clip = Clip(e.clip);
            if (e.opening > 0 && e.opening < clip.duration) clip = clip.Slice(0, e.opening);
            var m = ClipFinder.Find(recording, clip, e.from, e.to);
            if (m.score >= e.minScore) Note($"heard {e.label} at {m.time:F2} s (score {m.score:F2})");
            else verdicts.Fail($"{e.label}: {e.clip} expected between {e.from:F2} and {e.to:F2} s of the recording, not heard (best {m.score:F2} at {m.time:F2} s); {game.recordingPath}");
        }
    }

    public void JudgeLog()
    {
        if (!game.alive) verdicts.Fail($"the game {game.exitDescription} before the end");
        foreach (var line in game.LogProblems().Take(10)) verdicts.Fail("the game's log reports: " + line);
    }
}
