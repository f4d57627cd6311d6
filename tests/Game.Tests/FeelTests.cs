/*
 * Plays the real scenes headlessly and checks the feedback a press or a reward gives: scale,
 * sound, animation and particles, often to the frame. Open loads a scene in a fresh run with
 * vehicle 9 chosen, so object names such as character9_1 and CarBody9 can be relied on. The tests
 * then feed the pointer or set the progress fields of General directly, step the world and read
 * the result from objects and from the audio play log. A step without an argument is one frame of
 * 1/60 s, so loop counts are also durations: 60 steps make one second.
 */
using System.Numerics;
using Zorbel.Engine;
using Xunit;

namespace Zorbel.Tests;

/// <summary>
/// What answers a child on the real scenes: every listed button squashes and taps in the frame of
/// the press and still does exactly its own action then; the mascot waves and giggles; the home
/// button stands in one place; each completed word shows its own picture; the snap sparkle, the
/// parties at the end of a puzzle and at the finish line, and the engine's rev layer.
/// </summary>
public class FeelTests
{
    /// <summary>
    /// The order matters: the position of a word is the value of General.WordsCurrentWord that
    /// selects it. The text also builds the names of the spoken clip and of the picture, and its
    /// length is the number of letters to place.
    /// </summary>
    static readonly string[] Words =
    [
        "bee", "bus", "car", "cat", "dad", "dog", "mom", "sun",
        "ball", "play", "bike", "doll", "door", "food", "lion", "milk",
        "apple", "clock", "flower", "house", "monkey", "mouse", "pizza", "rhino", "sheep", "train", "tiger",
    ];

    /// <summary>
    /// The static fields are set between making the run and loading the scene, so that the scene
    /// starts with them. Callers dispose the run.
    /// </summary>
    static GameRun Open(string scene)
    {
        var run = new GameRun();
        General.LoadingScreen = false;
        General.ActualCar = "9";
        run.Host.Load(scene);
        run.Step();
        return run;
    }

    /// <summary>The world centre of an object's pointer collider.</summary>
    static Vector3 Centre(GameObject go)
    {
        // The collider may be shifted from the object's own position, so its offset is carried
        // through the object's transform, which also applies scale and rotation.
        var c = go.GetComponent<Collider2D>()!;
        return go.transform.TransformPoint(new Vector3(c.offset, 0));
    }

    /// <summary>What a press on each button must still do, checked right after the frame of the press.</summary>
    public static IEnumerable<object[]> Presses() => new[]
    {
        new object[] { "Main", "car_9", "Puzzle" },
        new object[] { "Main", "car_21", "Puzzle" },
        new object[] { "Main", "words", "Words" },
        new object[] { "Main", "volante1", "TestCar" },
        new object[] { "Main", "setting", "scene_about" },
        new object[] { "Main", "music", "" },
        new object[] { "Main", "next", "" },
        new object[] { "Main", "Boy", "" },
        new object[] { "Puzzle", "volante", "TestCar" },
        new object[] { "Puzzle", "home", "Main" },
        new object[] { "TestCar", "home", "Main" },
        new object[] { "Words", "home", "Main" },
        new object[] { "Words", "next_word", "Words" },
        new object[] { "scene_about", "home", "Main" },
        new object[] { "scene_about", "rate", "" },
    };

    /// <summary>
    /// Each row gives a scene, a button and the scene it should request; an empty third value means
    /// that no scene may be requested.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_squashes_and_sounds_in_its_own_frame_and_still_does_its_action(string scene, string button, string loads)
    {
        using var run = Open(scene);
        var opener = new RecordingOpener();
        // The opener is static, so it is replaced by one that records the links instead of opening
        // them. The finally block puts this and the parental gate back for later tests.
        Platform.Reset(); Platform.linkOpener = opener;
        ParentalGate.isOn = false;   // the action at once, as without the grown-ups' check (GateTests has it with the check)
        try
        {
            // The word was spoken: the arrow shows, and swoops in from beyond the right edge (only
            // what is drawn can be pressed, so it is pressed once it is in view).
            if (button == "next_word") { General.WordsCurrentWord = 1; run.Step(); run.Run(0.3f); }
            // A vehicle card is pressed on its own page.
            if (button.StartsWith("car_", StringComparison.Ordinal))
            {
                var cube = run.Find("Cube").transform;
                // Six cards to a page, pages counted from 0: car_21 gives (21 - 1) / 6 = 3, and
                // the cube goes to x = 20 - 16 * 3 = -28. car_9 gives page 1 and x = 4.
                int onPage = (int.Parse(button[4..], System.Globalization.CultureInfo.InvariantCulture) - 1) / 6;
                cube.position = new Vector3(20f - 16f * onPage, cube.position.Y, cube.position.Z);
                run.Step();
            }
            // Attached after the scene is open and the button is in view, so what it records comes
            // from the press.
            var recorder = SceneRequestRecorder.Attach();
            var go = run.Find(button);
            var rest = go.transform.localScale;
            // Scenes without a song give null here, which counts as not playing.
            var song = GameObject.Find("song")?.GetComponent<AudioSource>();
            bool songWasPlaying = song?.isPlaying ?? false;
            int page = General.ActualMainPage;
            // Gives the score a value that shows both outcomes: a button that starts afresh must
            // clear it, and the others must leave it at 3.
            General.KidsScore = 3;
            // Drops the sounds of opening the scene, so the Single below counts the press alone.
            run.World.audio.ClearLog();

            run.Host.PressWorld(Centre(go));
            run.Step();
            // Read after the step, so it is the time at the end of the press frame. A sound
            // started within that frame is at most 1/60 s older.
            double pressFrame = Time.time;

            // Shows that the pointer really hit this button and not something lying over it.
            Assert.Same(go, run.World.pointer.pressedObject);
            // Squashed already in the frame of the press: wider and lower than at rest.
            Assert.True(go.transform.localScale.X > rest.X && go.transform.localScale.Y < rest.Y,
                $"{button}: scale {go.transform.localScale} at the press, {rest} at rest");
            // A sound of its own in that same frame: the tap, or the mascot's giggle.
            var sound = Assert.Single(run.World.audio.playLog, e => e.clip is "sfx/tap" or "sfx/giggle");
            Assert.InRange(sound.time, pressFrame - 1.0 / 60, pressFrame);
            Assert.InRange(sound.volume, 0.2f, 0.8f);

            // The button's own action, at the same moment.
            if (loads != "") Assert.Equal(loads, Assert.Single(recorder.requests.Distinct()));
            else Assert.Empty(recorder.requests);
            // Buttons not listed here have no effect to check beyond the scene they request.
            switch (button)
            {
                case "car_9": Assert.Equal(("9", 0), (General.ActualCar, General.KidsScore)); break;
                case "car_21": Assert.Equal(("21", 0), (General.ActualCar, General.KidsScore)); break;
                case "home": Assert.Equal(0, General.KidsScore); break;
                case "music": Assert.NotEqual(songWasPlaying, song!.isPlaying); break;
                case "next": Assert.Equal(page + 1, General.ActualMainPage); break;
                case "Boy": Assert.Equal("Boy-Hello", go.GetComponent<Animator>()!.currentState); break;
                case "rate": Assert.Single(opener.Opened); break;
            }
            // The vehicle cards and the home button clear the score; the remaining buttons must
            // not touch it.
            if (!button.StartsWith("car_", StringComparison.Ordinal) && button != "home") Assert.Equal(3, General.KidsScore);

            if (loads == "")
            {
                // It springs back to its resting size, overshooting a little on the way.
                float widest = 0, tallest = 0;
                // 40 frames, two thirds of a second, are enough for the spring to settle. The
                // squash made the button lower than at rest, so a height above the resting one can
                // only come from the way back.
                for (int i = 0; i < 40; i++) { run.Step(); widest = MathF.Max(widest, go.transform.localScale.X); tallest = MathF.Max(tallest, go.transform.localScale.Y); }
                Assert.True(tallest > rest.Y * 1.01f, $"{button}: no overshoot on the way back");
                Assert.Equal(rest.X, go.transform.localScale.X, 4);
                Assert.Equal(rest.Y, go.transform.localScale.Y, 4);
            }
            Assert.Empty(run.Errors);
        }
        finally { Platform.Reset(); ParentalGate.isOn = Settings.parentalGate; }
    }

    /// <summary>
    /// Two quick events in one frame are the hard case: code that looks only at whether the pointer
    /// is down at the frame would miss the tap.
    /// </summary>
    [Fact]
    public void The_mascot_takes_turns_waving_and_jumping_and_giggles_at_every_tap_even_a_quick_one()
    {
        using var run = Open("Main");
        var boy = run.Find("Boy");
        var states = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Pressed and let go between two frames.
            run.Host.PressWorld(Centre(boy));
            run.Host.ReleaseWorld(Centre(boy));
            run.Step();
            states.Add(boy.GetComponent<Animator>()!.currentState);
            // Leaves half a second between taps, so each one is a tap of its own and the next
            // state is read afresh.
            run.Run(0.5f);
        }
        Assert.Equal(new[] { "Boy-Hello", "Boy-Yess", "Boy-Hello" }, states);
        Assert.Equal(3, run.World.audio.playLog.Count(e => e.clip == "sfx/giggle"));
    }

    [Fact]
    public void The_home_button_stands_in_the_same_corner_at_the_same_size_in_every_scene()
    {
        // Gathers the measurements of all four scenes first and checks them afterwards against the
        // same limits.
        var rects = new List<(string scene, Vector2 centre, float width)>();
        foreach (var scene in new[] { "Puzzle", "TestCar", "Words", "scene_about" })
        {
            using var run = Open(scene);
            var home = run.Find("home");
            var r = home.GetComponent<SpriteRenderer>()!;
            var centre = run.Host.WorldToScreen(home.transform.position);
            // Projects the right edge of the picture as well; twice its distance from the centre
            // is the drawn width in pixels.
            var edge = run.Host.WorldToScreen(home.transform.position + new Vector3(r.worldSize.X / 2, 0, 0));
            rects.Add((scene, centre, 2 * (edge.X - centre.X)));
            // The press area covers the picture.
            Assert.Same(home, run.World.pointer.HitTest(centre + new Vector2(0.4f * (edge.X - centre.X), 0)));
        }
        foreach (var (scene, centre, width) in rects)
        {
            // 12 % of 720 is 86.4 px. Half of that plus the margin of 21.6 puts the centre at 64.8
            // px, inside the range of 63.6 to 66.1 used below.
            Assert.InRange(width, 84f, 88f);                        // 12 % of 720 px
            Assert.InRange(centre.X, 21.6f + 42f, 21.6f + 44.5f);   // 3 % of 720 px from the left edge
            // Measures from the edge at y = 720, with the same margin as at the side.
            Assert.InRange(720 - centre.Y, 21.6f + 42f, 21.6f + 44.5f);
        }
    }

    [Fact]
    public void The_credits_on_the_grown_ups_page_are_large_and_dark_on_light()
    {
        using var run = Open("scene_about");
        var credits = run.Find("credits").GetComponent<TextRenderer>()!;
        // The orthographic size is half the height of the view, so twice that many world units
        // fill 720 px.
        float pxPerUnit = 720f / (2 * Camera.main!.orthographicSize);
        // Capitals are about 0.55 of the line height in the shipped font (measured in the window:
        // 11 px at a line height of 21 px).
        Assert.True(credits.size * pxPerUnit * 0.55f >= 14f, $"capitals {credits.size * pxPerUnit * 0.55f:F1} px");
        // Weighs the channels by how bright they look, green most and blue least, giving 0 for
        // black and 1 for white. The limit of 0.25 keeps the text dark.
        float lum = 0.2126f * credits.color.r + 0.7152f * credits.color.g + 0.0722f * credits.color.b;
        Assert.True(lum < 0.25f, $"text luminance {lum}");
    }

    // ---- word pictures -----------------------------------------------------------------------

    public static IEnumerable<object[]> AllWords() => Enumerable.Range(0, 27).Select(i => new object[] { i });

    /// <summary>
    /// One case per word, so a missing picture or clip is reported with the index of its word.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllWords))]
    public void Each_completed_word_shows_its_own_picture_above_it_with_a_bounce_as_it_is_spoken(int index)
    {
        var run = new GameRun();
        using var _ = run;
        // Set before the load, so the scene opens on this word.
        General.WordsCurrentWord = index;
        run.Host.Load("Words");
        run.Step();
        var picture = run.Find("word_picture");
        var r = picture.GetComponent<SpriteRenderer>()!;
        // The picture must stay hidden until the word is complete, or it would give the answer
        // away.
        Assert.False(r.enabled);

        // Stands for placing every letter by hand; for index 0, "bee", this is 3.
        General.WordsHits = Words[index].Length;     // the last letter is in
        double spokenAt = -1;
        float biggest = 0;
        for (int i = 0; i < 150; i++)
        {
            run.Step();
            // Keeps the first moment at which the clip is in the log. This runs before the check
            // two lines on, so the picture may appear in the very frame in which the word is
            // spoken, but not earlier.
            if (spokenAt < 0 && run.World.audio.playLog.Any(e => e.clip == "letters/s_word_" + Words[index])) spokenAt = Time.time;
            // The size is tracked only while the picture is drawn; a scale it holds while hidden
            // says nothing about the bounce.
            if (r.enabled) biggest = MathF.Max(biggest, picture.transform.localScale.X);
            if (spokenAt < 0) Assert.False(r.enabled, "shown before the word is spoken");
        }
        Assert.True(spokenAt > 0, "the word was not spoken");
        Assert.True(r.enabled);
        Assert.Equal("words/pic_" + Words[index], r.sprite?.name);
        // Fitted into its square, and above the row of outlines (whose tops are at y 6.1), in view.
        var size = r.worldSize;
        // The longer side decides, so wide and tall pictures are held to the same square.
        Assert.InRange(MathF.Max(size.X, size.Y), 2.6f, 2.9f);
        // The position is the centre of the picture, so half its height is taken off to reach the
        // lower edge.
        Assert.True(picture.transform.position.Y - size.Y / 2 > 6.1f, "the picture overlaps the word");
        // Tests a point 0.2 units above the upper edge, so the picture has some air to the top of
        // the view.
        var top = run.Host.WorldToScreen(picture.transform.position + new Vector3(0, size.Y / 2 + 0.2f, 0));
        Assert.InRange(top.Y, 0, 720);
        // The bounce: it grew past its size on the way in.
        Assert.True(biggest > picture.transform.localScale.X * 1.02f || biggest > r.sprite!.size.X, "no bounce");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_next_word_arrow_swoops_in_from_the_right_and_then_pulses()
    {
        using var run = Open("Words");
        var arrow = run.Find("next_word");
        // Read before the arrow is called up, as the place and the size it has to come back to.
        var rest = arrow.transform.position;
        var restScale = arrow.transform.localScale;
        General.WordsCurrentWord = 5;
        run.Step();
        // Checked after a single frame, while the arrow is still on its way in.
        Assert.True(arrow.transform.position.X > rest.X + 2f, "it starts off to the right");
        run.Run(0.75f);
        Assert.Equal(rest.X, arrow.transform.position.X, 3);
        float biggest = 0;
        // Watches one second for a scale at least 8 % above the resting size; the arrow must have
        // arrived first, so that only the pulse is measured.
        for (int i = 0; i < 60; i++) { run.Step(); biggest = MathF.Max(biggest, arrow.transform.localScale.X); }
        Assert.True(biggest > restScale.X * 1.08f, "it does not pulse");
    }

    // ---- rewards -----------------------------------------------------------------------------

    [Fact]
    public void A_snap_sets_off_a_big_bright_sparkle_of_about_six_tenths_of_a_second()
    {
        using var run = Open("Puzzle");
        var piece = run.Find("character9_1");
        var parts = piece.GetComponent<PartsScript>()!;
        run.Run(1f);
        run.Host.PressWorld(piece.transform.position);
        run.Step();
        // The target is stored in the coordinates of the piece's parent, so it is turned into a
        // world point for the pointer. The pointer is not released: the snap has to come while the
        // piece is still held.
        run.Host.MoveWorld(piece.transform.parent!.TransformPoint(new Vector3(parts.finalPositionX, parts.finalPositionY, 0)));
        for (int i = 0; i < 120 && !parts.TargetHit; i++) run.Step();
        Assert.True(parts.TargetHit);
        var stars = parts.hit!;
        var layers = new[] { stars, run.Find("character9_1_hit_glints").GetComponent<ParticleSystem>()!, run.Find("character9_1_hit_flash").GetComponent<ParticleSystem>()! };
        // All three layers must have particles as soon as the snap is seen, not some frames later.
        Assert.All(layers, l => Assert.True(l.particleCount > 0, l.gameObject.name + " did not start with the snap"));
        Assert.True(stars.particleCount >= 20);
        // The two waits bracket the duration: stars are still there after 0.45 s, and after 0.8 s
        // in total every layer is empty.
        run.Run(0.45f);
        Assert.True(stars.particleCount > 0, "gone before half a second");
        run.Run(0.35f);
        Assert.All(layers, l => Assert.Equal(0, l.particleCount));
    }

    [Fact]
    public void The_finished_puzzle_throws_confetti_pops_a_star_and_plays_a_fanfare_over_its_own_cheer()
    {
        using var run = Open("Puzzle");
        var party = run.Find("celebration");
        var star = run.Find("party_star");
        // The star is hidden by a scale of zero, so its later growth can be read from the scale.
        Assert.Equal(Vector3.Zero, star.transform.localScale);
        // Five is the full score of the puzzle, so setting it starts the party without moving a
        // piece.
        General.KidsScore = 5;
        run.Step();
        run.Step();
        Assert.Equal(1, run.World.audio.playLog.Count(e => e.clip == "sfx/cheer"));
        Assert.Equal(1, run.World.audio.playLog.Count(e => e.clip == "sfx/fanfare"));
        int confetti = 0;
        // Adds up the particles of the direct children; a child without a particle system adds 0.
        for (int i = 0; i < party.transform.childCount; i++) confetti += party.transform.GetChild(i).gameObject.GetComponent<ParticleSystem>()?.particleCount ?? 0;
        Assert.True(confetti >= 100, $"{confetti} pieces of confetti");
        Assert.Equal("Boy-Dance", run.Find("Boy").GetComponent<Animator>()!.currentState);
        run.Run(0.6f);
        Assert.True(star.transform.localScale.X > 0.9f);
        // Counts the tires that are alive and have not dropped far below the view.
        Assert.Equal(5, run.World.rootObjects.Count(o => o.name == "tire(Clone)" && o.isAlive && o.transform.position.Y > -50f));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void At_the_finish_the_vehicle_honks_the_flag_waves_and_confetti_flies_in_view()
    {
        using var run = Open("TestCar");
        var flag = run.Find("finish_flag");
        var body = run.Find("CarBody9").transform;
        run.Host.PressWorld(run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0));
        run.Run(0.5f);
        // Puts the vehicle just before the line at its present height; with the pedal still held
        // it drives across by itself.
        body.position = new Vector3(run.Find("finish").transform.position.X - 2.6f, body.position.Y, body.position.Z);
        for (int i = 0; i < 200 && !General.FinishRace; i++) run.Step();
        Assert.True(General.FinishRace);
        run.Step();
        Assert.Equal(2, run.World.audio.playLog.Count(e => e.clip == "truck_horn1"));   // at the start and at the finish
        Assert.Equal(1, run.World.audio.playLog.Count(e => e.clip == "sfx/fanfare"));
        var angles = new List<float>();
        // Collects one second of angles. The spread between the extremes shows waving, whatever
        // angle the flag rests at.
        for (int i = 0; i < 60; i++) { run.Step(); angles.Add(flag.transform.rotation); }
        Assert.True(angles.Max() - angles.Min() > 10f, "the flag does not wave");
        // This party hangs under the camera, so it moves with the view wherever the vehicle
        // finishes.
        var party = run.Find("Main Camera/celebration");
        int inView = 0;
        for (int i = 0; i < party.transform.childCount; i++) inView += party.transform.GetChild(i).gameObject.GetComponent<ParticleSystem>()?.particleCount ?? 0;
        Assert.True(inView >= 100, $"{inView} pieces of confetti");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_rev_layer_grows_with_speed_and_fades_when_the_vehicle_stops_while_the_engine_keeps_its_pitch()
    {
        using var run = Open("TestCar");
        var rev = run.Find("engine_rev").GetComponent<EngineRevScript>()!;
        var engine = run.Find("Background").GetComponent<TestCarScript>()!;
        Assert.True(rev.rev.isPlaying && rev.rev.loop);
        Assert.Equal(0f, rev.rev.volume, 2);
        run.Host.PressWorld(run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0));
        run.Step();
        var volumes = new List<float>();
        // Two seconds of driving. The pitch of both sounds is checked on each frame, so speed must
        // be heard through the volume of the layer and not through a change of pitch.
        for (int i = 0; i < 120; i++) { run.Step(); volumes.Add(rev.rev.volume); Assert.Equal(1f, engine.CarAcceleration.pitch); Assert.Equal(1f, rev.rev.pitch); }
        Assert.True(volumes[^1] > 0.25f, $"at speed the layer is at {volumes[^1]}");
        // Compares an early sample, about a fifth of a second in, with the last one.
        Assert.True(volumes[10] < volumes[^1], "it does not grow with speed");
        run.Host.ReleaseWorld(run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0));
        run.Step();
        var body = run.Find("CarBody9").GetComponent<Rigidbody2D>()!;
        run.Run(0.5f);
        Assert.True(rev.rev.volume < volumes[^1], "coasting is quieter than driving");
        // Stopping the body and making it static keeps it from rolling on down a slope, so the
        // speed is truly 0 while the layer fades.
        body.velocity = Vector2.Zero;
        body.bodyType = RigidbodyType2D.Static;
        run.Run(2f);
        Assert.True(rev.rev.volume < 0.02f, $"standing still the layer is at {rev.rev.volume}");
    }
}
