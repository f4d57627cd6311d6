using System.Numerics;
using Xunit;
using Xunit.Abstractions;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// The grown-ups' check in front of the ways out, on the real scenes: what the platform receives
/// with the check on and off, a grown-up passing it, a toddler's random taps and sweeps never
/// passing it, and every way of closing it.
/// </summary>
public sealed class GateTests : IDisposable
{
    readonly RecordingOpener _opener = new();
    readonly ITestOutputHelper _out;

    public GateTests(ITestOutputHelper output)
    {
        _out = output;
        Platform.Reset();
        Platform.linkOpener = _opener;
        Platform.lineSeparator = "\n";
        ParentalGate.codes = new Random(7);
        GrownUps.Install();
    }

    public void Dispose()
    {
        Platform.Reset();
        ParentalGate.isOn = Settings.parentalGate;
        Application.host = null;
    }

    const string Store = "https://play.google.com/store/apps/details?id=";
    static readonly string Share = JavaBridge.MailLink("Zorbel Free",
        "Zorbel is a safe place for toddlers to play while learning new skills. \n\n " + Store + "com.vorlane.zorbel ");

    /// <summary>What the platform received after a press: the links handed on, and the music's state.</summary>
    static string Received(GameRun run, RecordingOpener opener)
    {
        var song = GameObject.Find("song")?.GetComponent<AudioSource>();
        var parts = opener.Opened.ToList();
        if (song != null && !song.isPlaying) parts.Add("music paused");
        return string.Join(" | ", parts);
    }

    static GameRun Open(string scene, int width = 1280, int height = 720)
    {
        var run = new GameRun(width: width, height: height);
        General.LoadingScreen = false;
        run.Host.Load(scene);
        run.Step();
        return run;
    }

    /// <summary>A press and release at the object's middle, as a quick tap.</summary>
    static void Tap(GameRun run, Vector3 at)
    {
        run.Host.PressWorld(at); run.Step();
        run.Host.ReleaseWorld(at); run.Step();
    }

    /// <summary>
    /// A grown-up reads the numbers on the card and taps their keys: a second to read, then a key
    /// every 0.4 s, each tap let go a little beside where it went down. Returns the seconds it took.
    /// </summary>
    static float PassLikeAGrownUp(GameRun run)
    {
        var words = run.Find("gate_words").GetComponent<TextRenderer>()!.text;
        var names = new[] { "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine" };
        var digits = words.Split('·', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(w => Array.IndexOf(names, w)).ToArray();
        Assert.Equal(ParentalGate.CodeLength, digits.Length);
        Assert.DoesNotContain(-1, digits);
        float t = 0;
        void Wait(float s) { run.Run(s); t += s; }
        Wait(1.0f);
        foreach (var d in digits)
        {
            var key = run.Find("gate_key_" + d).transform.position;
            run.Host.PressWorld(key); run.Step(); t += 1 / 60f;
            run.Host.ReleaseWorld(key + new Vector3(0.3f, -0.2f, 0)); run.Step(); t += 1 / 60f;
            Wait(0.4f);
        }
        return t;
    }

    public static IEnumerable<object[]> WaysOut() => new[]
    {
        new object[] { "Main", "music", "music paused" },
        new object[] { "Main", "rating", Store + "com.vorlane.zorbel" },
        new object[] { "Main", "share", Share },
        new object[] { "Main", "About_Zorbel", Store + "com.vorlane.zorbel" },
        new object[] { "Main", "Vorlane_Trains", Store + "com.vorlane.trains" },
        new object[] { "Main", "Vorlane_Animals", Store + "com.vorlane.animals" },
        new object[] { "Main", "Vorlane_Colors", Store + "com.vorlane.colors" },
        new object[] { "Main", "Vorlane_Shapes", Store + "com.vorlane.shapes" },
        new object[] { "Main", "Vorlane_Music", Store + "com.vorlane.music" },
        new object[] { "Main", "email", "mailto:support@vorlane.example?subject=Review%20Zorbel&Body=" },
        new object[] { "Main", "amazon", Settings.shopLink },
        new object[] { "scene_about", "rate", Store + "com.vorlane.zorbel" },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Each_way_out_asks_the_grown_ups_first_and_goes_straight_through_with_the_check_off(string scene, string button, string received)
    {
        Platform.deviceModel = "Test Tablet";
        // Off: the first press does what the button says, and no card is shown.
        ParentalGate.isOn = false;
        using (var run = Open(scene))
        {
            Tap(run, run.Find(button).transform.position);
            Assert.Equal(received, Received(run, _opener));
            Assert.Null(GameObject.Find("ParentalGate"));
            Assert.Empty(run.Errors);
        }
        _opener.Opened.Clear();
        LinkRules.Reset();   // one link every few seconds: this is a new run, later

        // On: the press shows the card and nothing reaches the platform until a grown-up passes it.
        ParentalGate.isOn = true;
        using (var run = Open(scene))
        {
            Tap(run, run.Find(button).transform.position);
            Assert.NotNull(GameObject.Find("ParentalGate"));
            run.Run(0.5f);
            Assert.Equal("", Received(run, _opener));
            float took = PassLikeAGrownUp(run);
            Assert.Equal(received, Received(run, _opener));
            Assert.Null(GameObject.Find("ParentalGate"));
            Assert.True(took < 4f, $"a grown-up needed {took:0.00} s");
            Assert.Equal(scene, run.Scene);
            Assert.Empty(run.Errors);
        }
    }

    [Fact]
    public void The_banner_asks_before_it_opens_the_link_from_the_makers_server()
    {
        const string link = "https://play.google.com/store/apps/details?id=com.vorlane.animals";
        using var server = new LocalServer();
        server.Serve("/ads/setup.txt", $"v1\nad,{server.Url("/b.png")},{link}\n");
        server.Serve("/b.png", TestPng.Plain(64, 10), "image/png");
        Settings.promoServer = server.address;
        try
        {
            using var run = Open("Main");
            var banner = run.Find("banner");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!banner.GetComponent<CustomBannerScript>()!.coroutines.All(c => c.isDone) && clock.Elapsed.TotalSeconds < 5) { run.Step(); Thread.Sleep(2); }
            Tap(run, banner.transform.position);
            Assert.NotNull(ParentalGate.current);
            Assert.Empty(_opener.Opened);
            Assert.Contains("banner", run.Find("gate_purpose").GetComponent<TextRenderer>()!.text);
            PassLikeAGrownUp(run);
            Assert.Equal(new[] { link }, _opener.Opened);
        }
        finally { Settings.ResetAddresses(); }
    }

    [Theory]
    [InlineData(new[] { "com.vorlane.trains", "result_11" }, Store + "com.vorlane.trains")]
    [InlineData(new[] { "btnRate", "result_11" }, Store + "com.vorlane.zorbel")]
    [InlineData(new[] { "com.vorlane.music", "result_9", "com.vorlane.shapes", "result_11" }, Store + "com.vorlane.shapes")]
    [InlineData(new[] { "result_11" }, Store)]          // the popup's store button before any choice
    public void In_the_more_games_scene_each_way_to_the_store_asks_once(string[] presses, string link)
    {
        using var run = new GameRun();
        run.World.content.AddScene("MoreGamesTest", MoreGamesScriptTests.PackagedScene);
        run.Host.Load("MoreGamesTest");
        run.Step();
        // A scene could show its popup from the start (this one opens it only through a choice).
        if (presses[0] == "result_11") run.Find("MoreGames_nav_menu").transform.localScale = new Vector3(45f);
        int asked = 0;
        foreach (var name in presses)
        {
            Tap(run, run.Find(name).transform.position + new Vector3(0.05f, -0.05f, 0));
            if (ParentalGate.current == null) continue;
            Assert.Empty(_opener.Opened);
            asked++;
            Assert.Contains(name == "btnRate" ? "rate Zorbel" : "this game in the store", run.Find("gate_purpose").GetComponent<TextRenderer>()!.text);
            PassLikeAGrownUp(run);
        }
        Assert.Equal(new[] { link }, _opener.Opened);
        // One card for each way to the store: the tile (or rate button) that opens the popup, or
        // the popup's store button when nothing was chosen through a card.
        Assert.Equal(presses.Count(p => p is not ("result_9" or "result_15" or "result_11")) + (presses.Length == 1 ? 1 : 0), asked);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The more-games screen is the maker's adverts: its button asks first, and a card closed
    /// unpassed leaves the child in the menu. Passed, the screen opens and its tiles and store
    /// button go on without a second card; the next visit asks again.
    /// </summary>
    [Fact]
    public void The_more_games_button_asks_before_its_screen_and_the_tiles_then_ask_no_more_that_visit()
    {
        using var run = Open("Main");
        run.World.content.AddScene("MoreGamesTest", MoreGamesScriptTests.PackagedScene);
        void Ready()
        {
            var button = run.Find("moregames");
            button.transform.localScale = new Vector3(20, 20, 0);
            button.GetComponent<NavButtonScript>()!.BundlesceneName = "MoreGamesTest";
        }
        Ready();
        Tap(run, run.Find("moregames").transform.position);
        Assert.Contains("see our other games", run.Find("gate_purpose").GetComponent<TextRenderer>()!.text);
        ParentalGate.Dismiss();
        run.Run(0.5f);
        Assert.Equal("Main", run.Scene);

        Tap(run, run.Find("moregames").transform.position);
        PassLikeAGrownUp(run);
        run.Step();
        Assert.Equal("MoreGamesTest", run.Scene);
        foreach (var name in new[] { "com.vorlane.trains", "result_11", "btnRate", "result_11" })
        {
            Tap(run, run.Find(name).transform.position + new Vector3(0.05f, -0.05f, 0));
            Assert.Null(ParentalGate.current);
        }
        // (The second store page comes within 3 s of the first: the link rules hold it back.)
        Assert.Equal(new[] { Store + "com.vorlane.trains" }, _opener.Opened);

        Tap(run, run.Find("MoreGames_home_green").transform.position);
        run.Step();
        Assert.Equal("Main", run.Scene);
        run.Step();
        Ready();
        Tap(run, run.Find("moregames").transform.position);
        Assert.NotNull(ParentalGate.current);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("words")]       // the word game
    [InlineData("next")]        // the pages
    [InlineData("car_1")]       // a vehicle
    [InlineData("volante1")]
    [InlineData("setting")]     // the about page, which is inside the game
    public void The_childs_own_buttons_never_ask(string button)
    {
        using var run = Open("Main");
        var at = run.Find(button).transform.position;
        Tap(run, at);
        run.Run(0.5f);
        Assert.Null(GameObject.Find("ParentalGate"));
        Assert.Equal("", Received(run, _opener));
        Assert.Empty(run.Errors);
    }

    public static IEnumerable<object[]> Closings() => new[]
    {
        new object[] { "the close button" },
        new object[] { "a tap beside the card" },
        new object[] { "a tap on the card between the keys" },
        new object[] { "a wrong key" },
        new object[] { "the right keys in the wrong order" },     // the second number first
        new object[] { "10 s of waiting" },
        new object[] { "Escape" },
        new object[] { "leaving the scene" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void The_card_closes_without_opening_anything(string how)
    {
        using var run = Open("Main");
        Tap(run, run.Find("email").transform.position);
        var gate = ParentalGate.current!;
        Assert.NotNull(gate);
        var code = gate.code;
        var keys = Enumerable.Range(0, 10).Select(d => run.Find("gate_key_" + d).transform.position).ToArray();
        switch (how)
        {
            case "the close button": Tap(run, run.Find("gate_close").transform.position); break;
            case "a tap beside the card": Tap(run, new Vector3(-9.5f, -5.2f, 0)); break;
            case "a tap on the card between the keys":
                Tap(run, new Vector3(ParentalGate.KeyPitch / 2f, ParentalGate.KeyRowTop, 0));
                Assert.NotNull(ParentalGate.current);    // the card itself takes stray taps quietly
                run.Run(ParentalGate.OpenSeconds);
                break;
            case "a wrong key":
                Tap(run, keys[Enumerable.Range(0, 10).First(d => !code.Contains(d))]);
                break;
            case "the right keys in the wrong order":
                Tap(run, keys[code[1]]);
                break;
            case "10 s of waiting":
                run.Run(ParentalGate.OpenSeconds - 0.2f);
                Assert.NotNull(GameObject.Find("ParentalGate"));
                run.Run(0.3f);
                break;
            case "Escape": Application.PressEscape(); run.Step(); break;
            case "leaving the scene": Tap(run, run.Find("back").transform.position); run.Host.Load("Main"); run.Step(); break;
        }
        run.Step();
        Assert.Null(GameObject.Find("ParentalGate"));
        Assert.Null(ParentalGate.current);
        // Nothing was opened; the next press on a way out asks again, with new numbers.
        Assert.Empty(_opener.Opened);
        Tap(run, run.Find("email").transform.position);
        Assert.NotNull(ParentalGate.current);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void A_grown_up_passes_at_every_window_size_and_the_child_is_back_at_once(int width, int height)
    {
        using var run = Open("Main", width, height);
        Tap(run, run.Find("share").transform.position);
        float took = PassLikeAGrownUp(run);
        Assert.True(took < 4f);
        Assert.Equal(new[] { Share }, _opener.Opened);
        // Play goes on as before: the pages still move at the next tap.
        var strip = run.Find("Cube").transform.position.X;
        Tap(run, run.Find("next").transform.position);
        run.Run(1.5f);
        Assert.NotEqual(strip, run.Find("Cube").transform.position.X);
    }

    [Fact]
    public void A_card_that_is_open_ignores_a_second_way_out_and_the_game_runs_on_under_it()
    {
        using var run = Open("Main");
        Tap(run, run.Find("email").transform.position);
        var first = ParentalGate.current;
        ParentalGate.Ask("share Zorbel", () => _opener.Opened.Add("second"));
        Assert.Same(first, ParentalGate.current);
        var wheel = run.Find("volante1").transform.rotation;
        run.Run(1f);
        Assert.NotEqual(wheel, run.Find("volante1").transform.rotation);
        Assert.True(run.Find("song").GetComponent<AudioSource>()!.isPlaying);
        PassLikeAGrownUp(run);
        Assert.Equal(new[] { "mailto:support@vorlane.example?subject=Review%20Zorbel&Body=" }, _opener.Opened);
    }

    /// <summary>
    /// A toddler at the screen: quick taps, taps held a moment, sweeps across and along the edges,
    /// 10,000 of them, over the menu and the about page (brought back to the menu whenever a tap
    /// takes the child into a game). The card opens hundreds of times; it is never passed.
    /// </summary>
    [Fact]
    public void Ten_thousand_random_taps_and_sweeps_never_pass_the_check()
    {
        using var run = Open("Main");
        var rng = new Random(20261224);
        var song = run.Find("song").GetComponent<AudioSource>()!;
        int opened = 0, keysHit = 0;
        ParentalGate? seen = null;
        int w = run.World.screenWidth, h = run.World.screenHeight;
        Vector2 Point()
        {
            if (rng.NextDouble() < 0.35)
            {
                // Along an edge, where little hands sweep.
                float along = (float)rng.NextDouble(), inset = (float)rng.NextDouble() * 70f;
                return rng.Next(4) switch
                {
                    0 => new(along * w, h - 1 - inset),
                    1 => new(along * w, inset),
                    2 => new(inset, along * h),
                    _ => new(w - 1 - inset, along * h),
                };
            }
            return new((float)rng.NextDouble() * w, (float)rng.NextDouble() * h);
        }
        void Frame()
        {
            run.Step();
            if (ParentalGate.current != null && ParentalGate.current != seen) { seen = ParentalGate.current; opened++; }
            if (ParentalGate.current != null && run.World.pointer.pressedObject?.GetComponent<GateKeyScript>() != null && run.World.pointer.pressedThisFrame) keysHit++;
        }
        for (int i = 0; i < 10_000; i++)
        {
            if (run.Scene is not ("Main" or "scene_about"))
            {
                // Back to the menu (or the about page), as a grown-up would bring the child.
                run.Host.Load(rng.Next(4) == 0 ? "scene_about" : "Main");
                run.Step();
            }
            var p = Point();
            switch (rng.Next(3))
            {
                case 0:     // a quick tap, down and up inside one frame
                    run.Host.PressScreen(p); run.Host.ReleaseScreen(p); Frame();
                    break;
                case 1:     // a tap held for a moment
                    run.Host.PressScreen(p); Frame();
                    for (int k = rng.Next(12); k > 0; k--) Frame();
                    run.Host.ReleaseScreen(p); Frame();
                    break;
                default:    // a sweep
                {
                    var q = Point();
                    int frames = 3 + rng.Next(40);
                    run.Host.PressScreen(p); Frame();
                    for (int k = 1; k <= frames; k++) { run.Host.MoveScreen(Vector2.Lerp(p, q, k / (float)frames)); Frame(); }
                    run.Host.ReleaseScreen(q); Frame();
                    break;
                }
            }
            for (int k = rng.Next(6); k > 0; k--) Frame();
            Assert.True(song.isPlaying || run.Scene != "Main", $"the music was switched off at tap {i}");
        }
        _out.WriteLine($"the card opened {opened} times; a key was hit {keysHit} times; links opened: {_opener.Opened.Count}");
        Assert.Empty(_opener.Opened);
        Assert.DoesNotContain(JavaBridge.calls, c => c.Contains("startActivity"));
        Assert.Equal(1f, run.World.audio.musicVolume);
        Assert.Equal(1f, run.World.audio.effectsVolume);
        Assert.True(opened > 200, $"the card opened only {opened} times: the taps did not test it");
        Assert.True(run.Errors.Count == 0, string.Join("\n", run.Errors.Take(2)));
    }

    // ---- the keyboard --------------------------------------------------------------------------

    sealed class WindowStandIn : IApplicationHost
    {
        public bool isFullScreen { get; set; }
        public List<string> asked { get; } = new();
        public void LeaveFullScreen() { asked.Add("leave full screen"); isFullScreen = false; }
        public void Quit() => asked.Add("quit");
    }

    [Theory]
    [InlineData(true, false, "quit")]
    [InlineData(true, true, "leave full screen")]
    [InlineData(false, false, "quit")]
    [InlineData(false, true, "leave full screen")]
    public void Escape_asks_the_grown_ups_before_it_leaves_full_screen_or_closes(bool gate, bool fullScreen, string done)
    {
        ParentalGate.isOn = gate;
        var window = new WindowStandIn { isFullScreen = fullScreen };
        Application.host = window;
        using var run = Open("Main");
        Application.PressEscape();
        run.Step();
        if (gate)
        {
            Assert.Empty(window.asked);
            Assert.Contains(fullScreen ? "leave full screen" : "close Zorbel", run.Find("gate_purpose").GetComponent<TextRenderer>()!.text);
            PassLikeAGrownUp(run);
        }
        Assert.Equal(new[] { done }, window.asked);
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F11_in_full_screen_asks_the_grown_ups_before_it_leaves_and_does_nothing_more_on_an_open_card(bool gate)
    {
        ParentalGate.isOn = gate;
        var window = new WindowStandIn { isFullScreen = true };
        Application.host = window;
        using var run = Open("Main");
        Assert.True(Application.PressFullScreenKey());
        run.Step();
        if (gate)
        {
            Assert.Empty(window.asked);
            Assert.Contains("leave full screen", run.Find("gate_purpose").GetComponent<TextRenderer>()!.text);
            var card = ParentalGate.current;
            Assert.True(Application.PressFullScreenKey());   // pressed again: the same card stays
            run.Step();
            Assert.Same(card, ParentalGate.current);
            PassLikeAGrownUp(run);
        }
        Assert.Equal(new[] { "leave full screen" }, window.asked);
        Assert.Empty(_opener.Opened);
    }

    // ---- the sound panel -----------------------------------------------------------------------

    [Fact]
    public void The_sound_panel_asks_once_a_visit_and_steps_each_volume_on_its_own()
    {
        using var run = Open("scene_about");
        var audio = run.World.audio;
        Tap(run, run.Find("sound_panel/music_down").transform.position);
        Assert.NotNull(ParentalGate.current);
        Assert.Equal(1f, audio.musicVolume);
        PassLikeAGrownUp(run);
        Assert.Equal(0.8f, audio.musicVolume, 3);
        // Open now for the rest of the visit.
        Tap(run, run.Find("sound_panel/music_down").transform.position);
        Tap(run, run.Find("sound_panel/effects_down").transform.position);
        Assert.Null(ParentalGate.current);
        Assert.Equal(0.6f, audio.musicVolume, 3);
        Assert.Equal(0.8f, audio.effectsVolume, 3);
        for (int i = 0; i < 8; i++) Tap(run, run.Find("sound_panel/effects_up").transform.position);
        Assert.Equal(1f, audio.effectsVolume);
        run.Step();
        Assert.Equal(3, Enumerable.Range(1, 5).Count(i => run.Find("sound_panel/music_level_" + i).GetComponent<SpriteRenderer>()!.sprite?.name?.EndsWith("level_on", StringComparison.Ordinal) ?? false));
        // The volumes last for the run; the next visit asks again.
        run.Host.Load("Main"); run.Step();
        run.Host.Load("scene_about"); run.Step();
        Tap(run, run.Find("sound_panel/music_up").transform.position);
        Assert.NotNull(ParentalGate.current);
        Assert.Equal(0.6f, audio.musicVolume, 3);
    }

    // ---- sizes ---------------------------------------------------------------------------------

    [Fact]
    public void Grown_up_buttons_are_at_least_56_px_with_16_px_between_them_and_stay_above_the_vehicles()
    {
        using var run = Open("Main");
        var cam = run.World.mainCamera!;
        // The more-games button, grown as when its packages are there, heads the row.
        run.Find("moregames").transform.localScale = new Vector3(20, 20, 0);
        var names = new[] { "moregames", "music", "rating", "share", "About_Zorbel", "Vorlane_Trains", "Vorlane_Animals", "Vorlane_Colors", "Vorlane_Shapes", "Vorlane_Music", "setting", "email", "amazon" };
        var boxes = names.Select(n => ScreenBox(run, n)).ToList();
        float lowestVehicleTop = Enumerable.Range(0, 6).Select(i => run.Host.FindAny("Menu/Cube")!.transform.GetChild(i).gameObject.name)
            .Min(n => ScreenBox(run, "Menu/Cube/" + n).top);
        for (int i = 0; i < boxes.Count; i++)
        {
            var (l, b, r, t) = boxes[i];
            var picture = run.Find(names[i]).GetComponent<SpriteRenderer>()!.worldSize * cam.pixelsPerUnit * (138f / 150f);
            Assert.True(MathF.Min(r - l, t - b) >= 56f && MathF.Min(picture.X, picture.Y) >= 56f, $"{names[i]} is {r - l:0} x {t - b:0} px, its badge {picture.X:0} px");
            if (i > 0) Assert.True(l - boxes[i - 1].right >= 16f, $"{names[i - 1]} and {names[i]} are {l - boxes[i - 1].right:0} px apart");
            Assert.True(b > lowestVehicleTop + 16f, $"{names[i]} reaches down to the vehicles");
            Assert.True(t <= 720 && r <= 1280, $"{names[i]} runs off the screen");
        }
        // The banner in the top left corner is a grown-ups' button too: clear of the row.
        var banner = ScreenBox(run, "banner");
        Assert.True(boxes[0].left - banner.right >= 16f, $"the banner is {boxes[0].left - banner.right:0} px from the row");
        // The card's keys and close button are as big for the grown-up.
        Tap(run, run.Find("email").transform.position);
        foreach (var n in new[] { "gate_key_0", "gate_key_5", "gate_close" })
        {
            var (l, b, r, t) = ScreenBox(run, n);
            Assert.True(r - l >= 56f && t - b >= 56f, $"{n} is {r - l:0} px");
        }
    }

    /// <summary>
    /// The card's smallest text is large enough to read in the smallest window: capitals (about
    /// 0.55 of a line in the shipped font) at least 14 px high at 800 x 600, in scenes with
    /// different cameras; and its lines stay on the card (all but the title below its band),
    /// clear of one another and of the keys.
    /// </summary>
    [Theory]
    [InlineData("Main")]
    [InlineData("Puzzle")]
    [InlineData("scene_about")]
    public void The_cards_text_has_capitals_of_at_least_14_px_at_800x600_and_stays_on_the_card(string scene)
    {
        using var run = Open(scene, 800, 600);
        ParentalGate.Ask("see Zorbel in the store", () => { });
        run.Step();
        var cam = run.World.mainCamera!;
        var root = run.Find("ParentalGate").transform;
        var texts = Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).gameObject.GetComponent<TextRenderer>()).OfType<TextRenderer>().ToList();
        foreach (var t in texts.Where(t => t.gameObject.name.StartsWith("gate_entry_", StringComparison.Ordinal))) t.text = "8";
        var card = run.Find("gate_card");
        // The card's blue band (title and close button) ends 2.9 units above its middle; its picture is 13 x 9.6.
        float band = card.transform.position.Y + 2.9f * card.transform.lossyScale.Y, top = card.transform.position.Y + 4.8f * card.transform.lossyScale.Y, bottom = float.MaxValue;
        var keyTop = run.Find("gate_key_1").GetComponent<BoxCollider2D>()!;
        float keysTop = keyTop.transform.position.Y + 0.85f * keyTop.transform.lossyScale.Y;
        foreach (var t in texts.OrderByDescending(t => t.transform.position.Y))
        {
            float line = t.size * MathF.Abs(t.transform.lossyScale.Y);
            float caps = line * cam.pixelsPerUnit * 0.55f;
            Assert.True(caps >= 14f, $"{scene}: {t.gameObject.name} has capitals of {caps:F1} px");
            int lines = t.text.Split('\n').Length;
            float upper = t.transform.position.Y + line / 2f, lower = upper - line * (lines + (lines - 1) * t.lineSpacing);
            Assert.True(upper <= (t.gameObject.name == "gate_title" ? top : band) + 1e-3f, $"{scene}: {t.gameObject.name} runs off the top of the card or into its band");
            if (!t.gameObject.name.StartsWith("gate_entry_", StringComparison.Ordinal))
            {
                Assert.True(upper <= bottom + 1e-3f, $"{scene}: {t.gameObject.name} overlaps the line above it");
                bottom = lower;
            }
            Assert.True(lower >= keysTop - 1e-3f, $"{scene}: {t.gameObject.name} reaches down to the keys");
        }
        ParentalGate.Dismiss();
    }

    /// <summary>Screen box of an object's collider at the run's window size: left, bottom, right, top.</summary>
    static (float left, float bottom, float right, float top) ScreenBox(GameRun run, string name)
    {
        var go = run.Host.FindAny(name)!;
        var t = go.transform;
        var s = t.lossyScale;
        Vector2 half = go.GetComponent<BoxCollider2D>() is { } box ? box.size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)) / 2f
            : new Vector2(go.GetComponent<CircleCollider2D>()!.radius * MathF.Abs(s.X));
        var c = t.position;
        var lo = run.Host.WorldToScreen(c - new Vector3(half, 0));
        var hi = run.Host.WorldToScreen(c + new Vector3(half, 0));
        return (lo.X, lo.Y, hi.X, hi.Y);
    }
}
