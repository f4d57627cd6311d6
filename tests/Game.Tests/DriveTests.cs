/*
 * Runs the drive scene headlessly through GameRun, frame by frame, and checks what the player
 * would see and hear, from the opening horn to the return to the menu. The helpers at the top load
 * the scene for a vehicle, press and release the pedal and look up the parts that tests examine.
 * The vehicle, score and finish flag live in static fields of General, so a test sets them after
 * making its run and before the step that reads them. Input is queued on the host and takes effect
 * in the next Step, which is why presses and steps come in pairs.
 */
using System.Numerics;
using Zorbel.Engine;
using Xunit;
using Zorbel.Testing;

namespace Zorbel.Tests;

/// <summary>The test drive on the real "TestCar" scene: set-up, horn, pedal, finish, coins, camera.</summary>
public class DriveTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this writer belongs to the
    /// case that is running.
    /// </summary>
    readonly Xunit.Abstractions.ITestOutputHelper _out;
    public DriveTests(Xunit.Abstractions.ITestOutputHelper output) { _out = output; }

    /// <summary>The road vehicles: those the catalogue gives a test drive.</summary>
    public static readonly string[] RoadVehicles = VehicleFacts.driving.ToArray();

    /// <summary>
    /// Wraps each identifier in a one-element array, the shape xUnit's MemberData needs for a
    /// theory with one parameter.
    /// </summary>
    public static IEnumerable<object[]> EveryRoadVehicle() => RoadVehicles.Select(id => new object[] { id });

    /// <summary>
    /// The horn clips of the catalogue, used to pick horns out of the play log among the engine,
    /// brake and effect sounds.
    /// </summary>
    static readonly string[] Horns = VehicleFacts.horns.ToArray();

    /// <summary>A run with the drive scene loaded for a vehicle (null: none chosen) and its first frame done.</summary>
    static GameRun Drive(string? car, int seed = 1)
    {
        // The run comes first, then the vehicle, then the load: the scene chooses its body from
        // ActualCar as it starts, so a value set after the first step would come too late. The
        // caller owns the run and disposes it.
        var run = new GameRun(seed: seed);
        General.ActualCar = car;
        run.Host.Load("TestCar");
        run.Step();
        return run;
    }

    /// <summary>
    /// Reads ActualCar at the time of the call, not the identifier the test asked for. After a
    /// drive that fell back to the big truck this therefore gives the joints of CarBody9.
    /// </summary>
    static WheelJoint2D[] Joints(GameRun run) => run.Find("CarBody" + General.ActualCar).GetComponents<WheelJoint2D>();

    /// <summary>
    /// The finish object carries a TestCarScript too. This is the one on the backdrop, whose engine
    /// sound answers the pedal; the countdown is read from the other.
    /// </summary>
    static TestCarScript Controller(GameRun run) => run.Find("Background").GetComponent<TestCarScript>()!;

    /// <summary>Where a finger goes to press the pedal: a little above its foot.</summary>
    static Vector3 PedalPoint(GameRun run) => run.Find("pedal").transform.position + new Vector3(0, 0.8f, 0);

    /// <summary>
    /// The step is part of the press: without it the pedal has not yet reacted when the test looks.
    /// It also advances the world by one frame of 1/60 s, which matters where time is measured.
    /// </summary>
    static void PressPedal(GameRun run) { run.Host.PressWorld(PedalPoint(run)); run.Step(); }
    /// <summary>
    /// The point is worked out anew from the pedal's present place, so the release follows a pedal
    /// that has sunk under the press.
    /// </summary>
    static void ReleasePedal(GameRun run) { run.Host.ReleaseWorld(PedalPoint(run)); run.Step(); }

    /// <summary>
    /// Counts starts of a clip since the log began, not sounds still playing, so a sound that has
    /// ended is still counted.
    /// </summary>
    static int Count(GameRun run, string clip) => run.World.audio.playLog.Count(e => e.clip == clip);

    // ---- set-up ----------------------------------------------------------------------------

    [Theory]
    [InlineData("27")]
    [InlineData("21")]
    [InlineData("9")]
    [InlineData("13")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("34")]
    public void The_vehicle_sounds_its_own_horn_once_at_the_origin_at_volume_0_3(string car)
    {
        // The expected clip comes from the catalogue, so a horn changed there is followed here
        // without editing the cases.
        var horn = VehicleFacts.HornOf(car);
        using var run = Drive(car);
        // Filtering by the whole list of horns, not by the expected one, makes a wrong or second
        // horn fail the Single below.
        var horns = run.World.audio.playLog.Where(e => Horns.Contains(e.clip)).ToList();
        var only = Assert.Single(horns);
        Assert.Equal(horn, only.clip);
        Assert.Equal("point", only.kind);
        Assert.Equal(0.3f, only.volume, 4);
        Assert.Equal(car, General.ActualCar);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void With_no_vehicle_chosen_the_drive_is_the_big_truck()
    {
        using var run = Drive(null);
        // The fallback is written back to ActualCar, so code that reads it later, such as Joints,
        // sees a real vehicle and not null.
        Assert.Equal("9", General.ActualCar);
        Assert.Equal("truck_horn1", Assert.Single(run.World.audio.playLog, e => Horns.Contains(e.clip)).clip);
        Assert.Equal("CarBody9", run.Find("Main Camera").GetComponent<CompleteCameraController>()!.player.name);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(EveryRoadVehicle))]
    public void Only_the_chosen_body_stays_and_the_camera_follows_it(string car)
    {
        using var run = Drive(car);
        // GameObject.Find passes over inactive objects, so looking for all 34 possible numbers
        // gives the bodies still in play. Numbers without a body give null as well and drop out.
        var active = Enumerable.Range(1, 34).Select(i => "CarBody" + i).Where(n => GameObject.Find(n) != null).ToList();
        Assert.Equal(new[] { "CarBody" + car }, active);
        var cam = run.Find("Main Camera");
        var follow = cam.GetComponent<CompleteCameraController>()!;
        Assert.Same(run.Find("CarBody" + car), follow.player);

        // Every body waited at one place, so the offset is the one the scene was made with.
        Assert.Equal(new Vector3(4, 3, -10), follow.offset);
        // Compared exactly, without tolerance: the camera must sit at body plus offset in the same
        // frame, with no lag or smoothing, even after the body has settled for a second and a
        // half.
        run.Run(1.5f);
        Assert.Equal(follow.player.transform.position + follow.offset, cam.transform.position);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_road_vehicle_has_a_body_in_the_scene_with_two_wheel_joints_off_and_smoke()
    {
        // No vehicle is chosen here; the test inspects the scene's content and not a drive.
        using var run = new GameRun("TestCar");
        foreach (var id in RoadVehicles)
        {
            // FindAny also reaches inactive objects, which is needed because just one body stays
            // active once a drive begins.
            var body = run.Host.FindAny("CarBody" + id);
            Assert.NotNull(body);
            var joints = body!.GetComponents<WheelJoint2D>();
            Assert.Equal(2, joints.Length);
            Assert.All(joints, j => Assert.False(j.useMotor));
            Assert.All(joints, j => Assert.NotNull(j.connectedBody));
            // Two joints tied to the same wheel would pass the checks above, yet leave the other
            // wheel undriven.
            Assert.NotSame(joints[0].connectedBody, joints[1].connectedBody);
            Assert.NotNull(run.Host.FindAny("CarBody" + id + "/Smoke")!.GetComponent<ParticleSystem>());
        }
        // The vehicles without a drive must have no body, which is the condition that WithNoBody
        // and its fallback test depend on.
        foreach (var id in VehicleFacts.notDriving) Assert.Null(run.Host.FindAny("CarBody" + id));
    }

    /// <summary>A car identifier with no body in the drive (the four that have no drive, or one
    /// that is no vehicle at all): the big truck drives, as when none was chosen.</summary>
    public static IEnumerable<object[]> WithNoBody() => VehicleFacts.notDriving.Append("35").Append("").Select(id => new object[] { id });

    /// <summary>
    /// Covers the fallback from the horn through to real movement, since a truck that is merely
    /// shown but not wired to the pedal would pass the first checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(WithNoBody))]
    public void A_vehicle_with_no_body_in_the_drive_gives_the_drive_of_the_big_truck(string car)
    {
        using var run = Drive(car);
        Assert.Equal("9", General.ActualCar);
        var active = Enumerable.Range(1, 34).Select(i => "CarBody" + i).Where(n => GameObject.Find(n) != null).ToList();
        Assert.Equal(new[] { "CarBody9" }, active);
        Assert.Same(run.Find("CarBody9"), run.Find("Main Camera").GetComponent<CompleteCameraController>()!.player);
        Assert.Equal("truck_horn1", Assert.Single(run.World.audio.playLog, e => Horns.Contains(e.clip)).clip);
        // Taken before the press, so the distance below measures the drive itself: more than 3
        // units in about two seconds.
        var start = run.Find("CarBody9").transform.position.X;
        PressPedal(run);
        run.Run(2f);
        Assert.All(Joints(run), j => Assert.True(j.useMotor));
        ReleasePedal(run);
        Assert.True(run.Find("CarBody9").transform.position.X > start + 3f, "the big truck should have driven off");
        Assert.Empty(run.Errors);
    }

    /// <summary>The menu's steering wheel after the puzzle of the rocket, which has no drive.</summary>
    [Fact]
    public void After_the_rocket_the_menus_steering_wheel_drives_the_big_truck_to_the_finish()
    {
        using var run = new GameRun();
        General.LoadingScreen = false;
        // Vehicle 17 has no body in the drive, so it is a real path into the fallback: the menu
        // hands it on unchanged and the drive scene replaces it.
        General.ActualCar = "17";
        run.Host.Load("Main");
        run.Run(1f);
        run.Host.PressWorld(run.Find("volante1").transform.position);
        run.Step();
        run.Host.Release();
        // The press, the release and the scene change are spread over separate frames, so the new
        // scene is looked at after it has had a frame to start.
        run.Step();
        run.Step();
        Assert.Equal("TestCar", run.Scene);
        Assert.Equal("9", General.ActualCar);
        run.Run(1f);
        PressPedal(run);
        float t = 0;
        // The 60 s bound turns a stuck truck into a failed assertion below instead of an endless
        // loop.
        while (!General.FinishRace && t < 60) { run.Step(); t += 1f / 60f; }
        Assert.True(General.FinishRace, "the big truck did not reach the finish");
        // The countdown from the finish lasts 4 s; the extra tenth carries the run safely past the
        // frame that loads the menu.
        run.Run(4.1f);
        Assert.Equal("Main", run.Scene);
        Assert.Equal(1, Count(run, "sfx/cheer"));
        Assert.Empty(run.Errors);
    }

    // ---- backdrop --------------------------------------------------------------------------

    [Fact]
    public void The_backdrop_is_the_plain_one_about_half_the_time_and_each_other_a_quarter()
    {
        const int visits = 400;
        var counts = new Dictionary<string, int>();
        // One run serves all the visits so that its random sequence carries on from load to load.
        // A new run with the same seed each time would draw the same backdrop 400 times. The fixed
        // seed also makes the counts repeatable.
        using var run = new GameRun(seed: 12345);
        for (int i = 0; i < visits; i++)
        {
            run.Host.Load("TestCar");
            run.Step();
            string backdrop = run.Find("Background").GetComponent<SpriteRenderer>()!.sprite!.name;
            // GetValueOrDefault gives 0 for a backdrop not seen before, so the first visit stores
            // 1.
            counts[backdrop] = counts.GetValueOrDefault(backdrop) + 1;

            // The decorations that go with each backdrop: the side-scroller swaps the bushes.
            string bush1 = run.Find("Bush_1").GetComponent<SpriteRenderer>()!.sprite!.name;
            string bush2 = run.Find("Bush_2").GetComponent<SpriteRenderer>()!.sprite!.name;
            bool swapped = backdrop == "background-sidescroller";
            Assert.Equal(swapped ? "Bush_2" : "Bush_1", bush1);
            Assert.Equal(swapped ? "Bush_1" : "Bush_2", bush2);
            foreach (var g in new[] { "Grass_1", "Grass_2" })
                Assert.Equal("Grass_1", run.Find(g).GetComponent<SpriteRenderer>()!.sprite!.name);
            foreach (var s in new[] { "Skeleton_1", "Skeleton_2", "Skeleton_3" })
                Assert.Equal("Skeleton_1", run.Find(s).GetComponent<SpriteRenderer>()!.sprite!.name);
        }
        // Catches a fourth backdrop, and also one that never comes up, before the shares are read
        // by name.
        Assert.Equal(3, counts.Count);
        // The bands allow a little over three standard deviations. For a half over 400 visits that
        // deviation is 0.025, so 0.5 ± 0.08 means 168 to 232 visits; for a quarter it is about
        // 0.022, so ± 0.07 means 72 to 128.
        Assert.InRange(counts["drive_background"] / (double)visits, 0.42, 0.58);
        Assert.InRange(counts["background-coloring"] / (double)visits, 0.18, 0.32);
        Assert.InRange(counts["background-sidescroller"] / (double)visits, 0.18, 0.32);
        Assert.Empty(run.Errors);
    }

    // ---- pedal -----------------------------------------------------------------------------

    [Theory]
    [InlineData("9")]
    [InlineData("10")]
    [InlineData("32")]
    public void Holding_the_pedal_drives_both_wheels_and_releasing_lets_the_vehicle_roll(string car)
    {
        using var run = Drive(car);
        var pedal = run.Find("pedal").transform;
        // Captured before any press, as the reference for both the sunken and the restored
        // position.
        var rest = pedal.localPosition;
        var ctl = Controller(run);
        var smoke = run.Find("CarBody" + car + "/Smoke").GetComponent<ParticleSystem>()!;

        PressPedal(run);
        Assert.All(Joints(run), j => Assert.True(j.useMotor));
        Assert.Null(GameObject.Find("hand_0"));
        // The pressed pedal is flatter, 70 high instead of 80, and sits 5 local units lower, so
        // that its foot appears to stay put.
        Assert.Equal(new Vector3(100, 70, 50), pedal.localScale);
        Assert.Equal(new Vector3(rest.X, rest.Y - 5, 0), pedal.localPosition);
        Assert.True(ctl.CarAcceleration.isPlaying);
        Assert.Equal(1f, ctl.CarAcceleration.volume);
        Assert.True(ctl.CarAcceleration.loop);
        Assert.True(smoke.isEmitting);

        // The motors must stay on in the frames after the press, without a new press event.
        run.Run(0.5f);
        Assert.All(Joints(run), j => Assert.True(j.useMotor));

        ReleasePedal(run);
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
        Assert.Equal(new Vector3(100, 80, 50), pedal.localScale);
        // Exact equality shows that the press and the release cancel out; a small leftover would
        // make the pedal creep with each use.
        Assert.Equal(rest, pedal.localPosition);
        Assert.Equal(1, Count(run, "car_stop"));
        Assert.False(smoke.isEmitting);
        // Slightly longer than the 0.3 s fade, so the volume has reached exactly 0.
        run.Run(0.35f);
        Assert.Equal(0f, ctl.CarAcceleration.volume);
        Assert.Equal(1f, ctl.CarAcceleration.pitch);

        // Again, any number of times.
        PressPedal(run);
        Assert.All(Joints(run), j => Assert.True(j.useMotor));
        // The fade of the previous release left the volume at 0, so the press has to put it back
        // to full or the second drive would be silent.
        Assert.Equal(1f, ctl.CarAcceleration.volume);
        ReleasePedal(run);
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
        Assert.Equal(rest, pedal.localPosition);
        Assert.Equal(2, Count(run, "car_stop"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_engine_fades_out_linearly_over_0_3_s_after_a_release()
    {
        using var run = Drive("9");
        var engine = Controller(run).CarAcceleration;
        PressPedal(run);
        // Uses the host directly because ReleasePedal would add a frame of 1/60 s and use up part
        // of the fade. The next step handles the release and counts its own 0.1 s: 1 - 0.1/0.3 =
        // 2/3, then 1/3, then 0.
        run.Host.ReleaseWorld(PedalPoint(run));
        run.Step(0.1f);
        Assert.Equal(2f / 3f, engine.volume, 3);
        run.Step(0.1f);
        Assert.Equal(1f / 3f, engine.volume, 3);
        run.Step(0.1f);
        Assert.Equal(0f, engine.volume, 3);
    }

    [Fact]
    public void The_engine_pitch_is_put_back_to_1_every_frame()
    {
        using var run = Drive("9");
        var engine = Controller(run).CarAcceleration;
        // Any value other than 1 would do; it only has to be visibly undone by a single frame.
        engine.pitch = 1.7f;
        run.Step();
        Assert.Equal(1f, engine.pitch);
    }

    [Fact]
    public void The_sound_sources_are_made_at_start_engine_looping_and_brake_at_full_volume()
    {
        using var run = Drive("9");
        // Both objects carry the same script, and each makes its own pair of sources.
        foreach (var name in new[] { "Background", "finish" })
        {
            var ctl = run.Find(name).GetComponent<TestCarScript>()!;
            // The order counts as well: the engine source is added first and the brake second.
            Assert.Equal(new[] { ctl.CarAcceleration, ctl.CarStop }, run.Find(name).GetComponents<AudioSource>());
            Assert.Equal("car_running", ctl.CarAcceleration.clip!.name);
            Assert.True(ctl.CarAcceleration.loop);
            Assert.Equal(1f, ctl.CarAcceleration.volume);
            Assert.Equal("car_stop", ctl.CarStop.clip!.name);
            Assert.Equal(1f, ctl.CarStop.volume);
            Assert.False(ctl.CarStop.loop);
        }
        Assert.False(General.FinishRace);
    }

    [Fact]
    public void After_the_finish_a_press_only_hides_the_hand_and_the_release_still_restores_the_pedal()
    {
        using var run = Drive("9");
        // Set by hand, which gives the state after the finish without driving there and without
        // starting the countdown.
        General.FinishRace = true;
        var pedal = run.Find("pedal").transform;
        var rest = pedal.localPosition;
        var engine = Controller(run).CarAcceleration;

        PressPedal(run);
        Assert.Null(GameObject.Find("hand_0"));
        // The hand goes away, but the motors, the pedal's shape, the engine and the smoke must not
        // react once the race is over.
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
        Assert.Equal(new Vector3(100, 80, 50), pedal.localScale);
        Assert.Equal(rest, pedal.localPosition);
        Assert.False(engine.isPlaying);
        Assert.False(run.Find("CarBody9/Smoke").GetComponent<ParticleSystem>()!.isEmitting);

        ReleasePedal(run);
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
        Assert.Equal(new Vector3(100, 80, 50), pedal.localScale);
        // The release raises the pedal by 5 without asking whether a press lowered it. Here the
        // press did not, so the pedal ends 5 above where it stood.
        Assert.Equal(new Vector3(rest.X, rest.Y + 5, 0), pedal.localPosition);
        Assert.Equal(1, Count(run, "car_stop"));
        Assert.Empty(run.Errors);
    }

    // ---- driving ---------------------------------------------------------------------------

    /// <summary>
    /// Each vehicle, pedal held from the start: it must climb every hill, stay on its wheels and
    /// cross the finish line in a child's patience. Catches a vehicle that flips, sticks, slides
    /// back or bounces off the track.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRoadVehicle))]
    public void Every_vehicle_drives_from_start_to_finish_with_the_pedal_held(string car)
    {
        using var run = Drive(car);
        var body = run.Find("CarBody" + car).transform;
        PressPedal(run);
        // The worst tilt is kept for the report; the check itself is made on each frame, so a
        // failure tells where and when the vehicle tipped.
        float worstTilt = 0, t = 0;
        const float dt = 1f / 60f, limit = 60f;
        while (!General.FinishRace && t < limit)
        {
            run.Step(dt);
            t += dt;
            // Folds any rotation into -180 to 180 before taking its size, so full turns do not
            // count as tilt. For 350: 350 + 540 = 890, modulo 360 is 170, minus 180 is -10, a tilt
            // of 10. For -370 the result is also 10.
            float tilt = MathF.Abs(((body.rotation % 360f) + 540f) % 360f - 180f);
            worstTilt = MathF.Max(worstTilt, tilt);
            Assert.True(tilt < 60f, $"vehicle {car} tipped {tilt:F0} degrees at x = {body.position.X:F1} after {t:F1} s");
        }
        // A collected coin is moved to (50, 50, 50) rather than removed, so counting the coins at
        // that place gives the number collected.
        int parked = Enumerable.Range(1, 18).Count(i => run.Host.FindAny("coin_" + i)!.transform.position == new Vector3(50, 50, 50));
        run.Run(1f);
        _out.WriteLine($"vehicle {car}: finish after {t:F1} s, worst tilt {worstTilt:F0} degrees, coins {parked}, HighScore {General.HighScore}, cheers {Count(run, "sfx/cheer")}");
        // The loop also ends at the time limit, so this check tells a finish from a vehicle that
        // stopped on the way.
        Assert.True(General.FinishRace, $"vehicle {car} stopped at x = {body.position.X:F1} after {limit} s");
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Each vehicle driven over the line with the pedal held on: one cheer (only the flag over the
    /// body's front reaches the finish area, never a wheel), and the menu on the first frame
    /// after 4 s of the countdown that the finish started.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRoadVehicle))]
    public void Every_vehicle_cheers_once_at_the_finish_and_is_back_in_the_menu_4_s_later(string car)
    {
        using var run = Drive(car);
        PressPedal(run);
        const float dt = 1f / 60f;
        for (float t = 0; !General.FinishRace && t < 60f; t += dt) run.Step(dt);
        Assert.True(General.FinishRace, $"vehicle {car} did not reach the finish");
        var finish = run.Find("finish").GetComponent<TestCarScript>()!;
        // The countdown holds the finish frame; count on as the controller does, in doubles.
        double timer = finish.timer;
        int frames = 0;
        // Counts the frames until the timer first exceeds 4. One float frame is slightly more than
        // 1/60, so from a timer of one frame it takes 239 more: 240 frames sum to about 4.0000002.
        // Adding in floats could shift the result by a frame.
        while (timer <= 4.0) { timer += (double)dt; frames++; }
        // The last counted frame is left out, since that is the one that changes the scene; up to
        // then the drive must stay loaded.
        for (int i = 0; i < frames - 1; i++)
        {
            run.Step(dt);
            Assert.Equal("TestCar", run.Scene);
        }
        // Checked while the drive is still loaded, after nearly the whole countdown, so a late
        // second cheer from another part of the vehicle would show.
        Assert.Equal(1, Count(run, "sfx/cheer"));
        run.Step(dt);
        Assert.Equal("Main", run.Scene);
        Assert.Empty(run.Errors);
    }

    /// <summary>Puts the vehicle (its wheels come along as its children) at a point of the track.</summary>
    static void Teleport(GameRun run, float x)
    {
        // Changes x alone and keeps the height, so the target should be a stretch of track where
        // that height suits the vehicle.
        var body = run.Find("CarBody" + General.ActualCar).transform;
        body.position = new Vector3(x, body.position.Y, body.position.Z);
    }

    static float FinishX(GameRun run) => run.Find("finish").transform.position.X;

    [Fact]
    public void Driving_through_a_coin_counts_it_once_and_parks_it_out_of_play()
    {
        using var run = Drive("9");
        var coin = run.Find("coin_1").transform;
        // Coins 2 to 18: the second argument of Range is a count, not an upper end.
        var others = Enumerable.Range(2, 17).Select(i => run.Find("coin_" + i).transform).ToList();
        var placesBefore = others.Select(o => o.position).ToList();
        PressPedal(run);
        // At most 300 frames, 5 s of driving, so a missed coin fails the check below instead of
        // hanging.
        for (int i = 0; i < 300 && coin.position != new Vector3(50, 50, 50); i++) run.Step();

        Assert.Equal(new Vector3(50, 50, 50), coin.position);
        // The coin is out of play by its position alone and stays active.
        Assert.True(run.Find("coin_1").activeSelf);
        Assert.Equal(1, General.HighScore);
        var sound = Assert.Single(run.World.audio.playLog, e => e.clip == "sfx/coin");
        Assert.Equal(1f, sound.volume);
        // Compares the places of the remaining coins, so one touch must not collect a neighbour
        // too.
        Assert.Equal(placesBefore, others.Select(o => o.position).ToList());
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_finish_stops_the_motors_cheers_and_goes_to_the_menu_on_the_first_frame_after_4_s()
    {
        using var run = Drive("9");
        // A stand-in menu, so that the test sees the hand-over whatever the menu holds.
        run.World.content.AddScene("Main", """{ "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] } ] }""");
        // A score other than 0 makes the reset at the finish visible.
        General.KidsScore = 3;
        var ctl = Controller(run);
        var smoke = run.Find("CarBody9/Smoke").GetComponent<ParticleSystem>()!;
        PressPedal(run);
        run.Run(0.5f);
        // Starts close to the line with the pedal already down, so the crossing happens by driving
        // within the 120 frames allowed below.
        Teleport(run, FinishX(run) - 2.6f);

        int frames = 0;
        while (!General.FinishRace && frames++ < 120) run.Step();
        Assert.True(General.FinishRace);

        // The pedal is still down: the motors stop at the line, the engine and the smoke go on.
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
        Assert.Equal(0, General.KidsScore);
        var cheer = Assert.Single(run.World.audio.playLog, e => e.clip == "sfx/cheer");
        Assert.Equal("point", cheer.kind);
        Assert.Equal(1f, cheer.volume);
        Assert.True(ctl.CarAcceleration.isPlaying);
        Assert.True(smoke.isEmitting);

        var finishLine = run.Find("finish").GetComponent<TestCarScript>()!;
        Assert.True(finishLine.IsTiming);
        // The countdown holds the finish frame; count on as the controller does, in doubles.
        double timer = finishLine.timer;
        // The frame of the crossing already counts towards the 4 s, so the timer holds one frame
        // and not 0.
        Assert.Equal((double)(1f / 60f), timer);
        int needed = 0;
        // From one frame the count comes to 239, as the float value of 1/60 is a hair above the
        // true one; 238 of them are then stepped here.
        while (timer <= 4.0) { timer += (double)(1f / 60f); needed++; }
        for (int i = 0; i < needed - 1; i++) run.Step();
        Assert.Equal("TestCar", run.Scene);
        Assert.True(finishLine.timer <= 4.0);

        // The release on the way still brakes, stops the smoke and fades the engine.
        ReleasePedal(run);
        Assert.Equal("Main", run.Scene);
        Assert.Equal(1, Count(run, "car_stop"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_countdown_of_exactly_4_s_stays_and_the_next_frame_leaves()
    {
        using var run = Drive("9");
        run.World.content.AddScene("Main", """{ "objects": [ { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] } ] }""");
        PressPedal(run);
        run.Run(0.3f);
        // Nearer to the line than in the other tests, because the crossing has to happen within
        // the single long frame that follows.
        Teleport(run, FinishX(run) - 2.05f);
        // Frames of half a second, exact in binary: the finish frame counts 0.5, seven more make 4.0.
        run.Step(0.5f);
        Assert.True(General.FinishRace);
        var finishLine = run.Find("finish").GetComponent<TestCarScript>()!;
        Assert.Equal(0.5, finishLine.timer);
        for (int i = 0; i < 7; i++) run.Step(0.5f);
        // Leaving needs more than 4 s, not 4 s exactly: at 4.0 the drive stays, and the next half
        // second makes 4.5.
        Assert.Equal(4.0, finishLine.timer);
        Assert.Equal("TestCar", run.Scene);
        run.Step(0.5f);
        Assert.Equal("Main", run.Scene);
    }

    [Fact]
    public void The_release_after_crossing_the_line_with_the_pedal_down_brakes_stops_the_smoke_and_fades_the_engine()
    {
        using var run = Drive("9");
        var ctl = Controller(run);
        var smoke = run.Find("CarBody9/Smoke").GetComponent<ParticleSystem>()!;
        PressPedal(run);
        run.Run(0.3f);
        Teleport(run, FinishX(run) - 2.6f);
        for (int i = 0; i < 120 && !General.FinishRace; i++) run.Step();
        Assert.True(General.FinishRace);
        // Half a second past the line the menu is still far off, so the release below is handled
        // by the drive scene.
        run.Run(0.5f);
        Assert.True(smoke.isEmitting);
        Assert.Equal(1f, ctl.CarAcceleration.volume);

        ReleasePedal(run);
        Assert.Equal(1, Count(run, "car_stop"));
        Assert.False(smoke.isEmitting);
        run.Run(0.35f);
        Assert.Equal(0f, ctl.CarAcceleration.volume);
        Assert.All(Joints(run), j => Assert.False(j.useMotor));
    }

    // ---- follow camera ---------------------------------------------------------------------

    [Fact]
    public void The_camera_keeps_the_offset_it_measured_plus_2_up()
    {
        using var run = new GameRun();
        var body = new GameObject("body");
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 1, -10);
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CompleteCameraController>();
        // The player is given before the first step, in which the controller measures the distance
        // to it.
        follow.player = body;
        run.Step();
        // The body is at the origin, so the measured distance is (0, 1, -10), and the added 2
        // makes y 3.
        Assert.Equal(new Vector3(0, 3, -10), follow.offset);
        Assert.Equal(new Vector3(0, 3, -10), cam.transform.position);

        body.transform.position = new Vector3(12, -1, 0);
        run.Step();
        Assert.Equal(new Vector3(12, 2, -10), cam.transform.position);

        // Another body later is followed at the same offset; nothing is measured again.
        var other = new GameObject("other");
        other.transform.position = new Vector3(-3, 5, 1);
        follow.player = other;
        run.Step();
        Assert.Equal(new Vector3(0, 3, -10), follow.offset);
        Assert.Equal(new Vector3(-3, 8, -9), cam.transform.position);
    }
}
