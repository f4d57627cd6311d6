using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

public sealed class PhysicsTests : IDisposable
{
    const float Dt = 0.02f;
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    void Steps(int n) { for (int i = 0; i < n; i++) _host.Step(Dt); }

    static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, float mass = 1f, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        if (body is { } type)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.bodyType = type;
            rb.mass = mass;
            rb.gravityScale = gravityScale;
        }
        return go;
    }

    static GameObject Ball(string name, Vector2 at, float radius = 0.5f, float mass = 1f, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = radius;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = mass;
        rb.gravityScale = gravityScale;
        return go;
    }

    static Vector2 XY(GameObject go) => new(go.transform.position.X, go.transform.position.Y);

    // ---- gravity, mass, impulses --------------------------------------------------------------

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Fall_distance_is_proportional_to_the_gravity_scale(float scale)
    {
        var reference = Ball("reference", new Vector2(0, 100));
        var scaled = Ball("scaled", new Vector2(10, 100), gravityScale: scale);
        Steps(50);
        float dropRef = 100 - reference.transform.position.Y;
        float drop = 100 - scaled.transform.position.Y;
        Assert.InRange(dropRef, 4.5f, 5.2f); // about g t² / 2 after one second
        Assert.Equal(scale * dropRef, drop, 3);
        Assert.Equal(-9.81f * scale, scaled.GetComponent<Rigidbody2D>()!.velocity.Y, 2);
    }

    [Fact]
    public void Gravity_scale_changed_after_start_takes_effect()
    {
        var a = Ball("a", new Vector2(0, 100), gravityScale: 1);
        var b = Ball("b", new Vector2(10, 100), gravityScale: 1);
        _host.Step(Dt);
        b.GetComponent<Rigidbody2D>()!.gravityScale = 0;
        float yb = b.transform.position.Y;
        var vb = b.GetComponent<Rigidbody2D>()!.velocity;
        Steps(10);
        Assert.Equal(yb + vb.Y * 10 * Dt, b.transform.position.Y, 1e-3f);
        Assert.True(a.transform.position.Y < b.transform.position.Y);
    }

    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 2f }, { "circle", 0.5f }, { "polygon", 3f }, { "concave polygon", 1.5f },
        { "box with a trigger", 4f }, { "no collider", 0.8f }, { "two boxes", 2.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_impulse_changes_velocity_by_impulse_over_the_set_mass(string shapes, float mass)
    {
        var go = new GameObject(shapes);
        switch (shapes)
        {
            case "box": go.AddComponent<BoxCollider2D>().size = new Vector2(2, 1); break;
            case "circle": go.AddComponent<CircleCollider2D>().radius = 0.3f; break;
            case "polygon": go.AddComponent<PolygonCollider2D>().points = [new(0, 0), new(2, 0), new(1, 1.5f)]; break;
            case "concave polygon":
                go.AddComponent<PolygonCollider2D>().points = [new(0, 0), new(3, 0), new(3, 3), new(2, 3), new(2, 1), new(0, 1)];
                break;
            case "box with a trigger":
                go.AddComponent<BoxCollider2D>();
                var t = go.AddComponent<CircleCollider2D>(); t.radius = 3; t.isTrigger = true;
                break;
            case "two boxes":
                go.AddComponent<BoxCollider2D>();
                go.AddComponent<BoxCollider2D>().offset = new Vector2(3, 0);
                break;
        }
        var rb = go.AddComponent<Rigidbody2D>();
        rb.mass = mass;
        rb.gravityScale = 0;
        _host.Step(Dt);
        Assert.Equal(Vector2.Zero, rb.velocity);

        rb.AddForce(new Vector2(-0.1f, 2f), ForceMode2D.Impulse);
        var expected = new Vector2(-0.1f, 2f) / mass;
        Assert.Equal(expected.X, rb.velocity.X, 4);
        Assert.Equal(expected.Y, rb.velocity.Y, 4);
        Steps(5);
        Assert.Equal(expected.X, rb.velocity.X, 4);
        Assert.Equal(expected.Y, rb.velocity.Y, 4);
        Assert.Equal(expected.Y * 5 * Dt, go.transform.position.Y, 4);

        // A force of m × a through one step changes the velocity by a × dt.
        rb.AddForce(new Vector2(mass * 10, 0));
        _host.Step(Dt);
        Assert.Equal(expected.X + 10 * Dt, rb.velocity.X, 4);
        _host.Step(Dt);
        Assert.Equal(expected.X + 10 * Dt, rb.velocity.X, 4);
    }

    [Fact]
    public void Velocity_written_by_code_is_used_and_kinematic_and_static_bodies_ignore_impulses()
    {
        var dyn = Ball("dynamic", new Vector2(0, 0), gravityScale: 0);
        var kin = Ball("kinematic", new Vector2(5, 0));
        kin.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
        var rbD = dyn.GetComponent<Rigidbody2D>()!;
        var rbK = kin.GetComponent<Rigidbody2D>()!;
        rbD.velocity = new Vector2(1, 0);
        rbK.velocity = new Vector2(0, 2);
        rbK.AddForce(new Vector2(0, 100), ForceMode2D.Impulse);
        Steps(50);
        Assert.Equal(1f, dyn.transform.position.X, 3);
        Assert.Equal(2f, kin.transform.position.Y, 3); // no gravity, no impulse
        Assert.Equal(new Vector2(0, 2), rbK.velocity);
    }

    [Theory]
    [InlineData(0.1f, 5f)]
    [InlineData(0.1f, 60f)]
    [InlineData(0.25f, 30f)]
    public void A_fast_small_body_does_not_pass_through_a_thin_track(float radius, float speed)
    {
        Track(-20, 20);
        var ball = Ball("tire", new Vector2(0, 3), radius: radius);
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0, -speed);
        Steps(100);
        Assert.True(ball.transform.position.Y > 0, $"fell through to {ball.transform.position.Y}");
    }

    // ---- contacts ---------------------------------------------------------------------------

    [Fact]
    public void Trigger_enter_fires_once_per_entry_on_both_objects_and_again_after_exit_and_reentry()
    {
        var zone = Box("finish", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var car = Ball("car", new Vector2(-5, 0), gravityScale: 0);
        var carRec = car.AddComponent<ContactRecorder>();
        var rb = car.GetComponent<Rigidbody2D>()!;

        rb.velocity = new Vector2(5, 0); // through the zone (x from -1.5 to 1.5 touches it)
        Steps(80);
        Assert.Equal(3f, car.transform.position.X, 0.01f);
        Assert.Single(zoneRec.triggers);
        Assert.Same(car.GetComponent<Collider2D>(), zoneRec.triggers[0]);
        Assert.Single(carRec.triggers);
        Assert.Same(zone.GetComponent<Collider2D>(), carRec.triggers[0]);
        Steps(60);
        Assert.True(car.transform.position.X > 6);
        Assert.Single(zoneRec.triggers);

        rb.velocity = new Vector2(-5, 0); // back through it
        Steps(120);
        Assert.Equal(-3f, car.transform.position.X, 0.01f);
        Assert.Equal(2, zoneRec.triggers.Count);
        Assert.Equal(2, carRec.triggers.Count);
        Assert.Empty(zoneRec.collisions);
    }

    [Fact]
    public void No_trigger_callbacks_for_inactive_objects()
    {
        var zone = Box("coin", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var car = Ball("car", new Vector2(0, 0), gravityScale: 0);
        var carRec = car.AddComponent<ContactRecorder>();
        car.SetActive(false);
        Steps(10);
        Assert.Empty(zoneRec.triggers);
        Assert.Empty(carRec.triggers);

        // The zone's own object inactive: its callbacks are not run, the car still hears nothing from it.
        zone.SetActive(false);
        car.SetActive(true);
        Steps(10);
        Assert.Empty(zoneRec.triggers);
        Assert.Empty(carRec.triggers);

        zone.SetActive(true);
        Steps(2);
        Assert.Single(zoneRec.triggers);
        Assert.Single(carRec.triggers);
    }

    [Fact]
    public void Collision_begin_reaches_both_objects_once_with_the_other_side_described()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundRec = ground.AddComponent<ContactRecorder>();
        var crate = Box("crate", new Vector2(0, 2), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        var crateRec = crate.AddComponent<ContactRecorder>();
        Steps(100);
        Assert.Equal(0.5f, crate.transform.position.Y, 0.02f);

        var c = Assert.Single(crateRec.collisions);
        Assert.Same(ground, c.other);
        Assert.Same(ground.GetComponent<Collider2D>(), c.collider);
        Assert.Same(crate.GetComponent<Collider2D>(), c.own);
        Assert.Null(c.body);
        var g = Assert.Single(groundRec.collisions);
        Assert.Same(crate, g.other);
        Assert.Same(crate.GetComponent<Rigidbody2D>(), g.body);
        Assert.Empty(crateRec.triggers);
    }

    [Fact]
    public void A_push_on_each_collision_makes_a_body_bounce_again_and_again()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var tire = Ball("tire", new Vector2(0, 1), radius: 0.5f, mass: 0.5f);
        var kick = tire.AddComponent<KickOnCollision>();
        float highest = 0;
        for (int i = 0; i < 150; i++)
        {
            _host.Step(Dt);
            if (kick.kicks > 0) highest = MathF.Max(highest, tire.transform.position.Y);
        }
        // 2 N·s on 0.5 kg: 4 m/s upwards, about 0.8 m of rise each time.
        Assert.True(kick.kicks >= 3, $"kicks {kick.kicks}");
        Assert.InRange(highest, 1.1f, 1.6f);
        Assert.True(tire.transform.position.X < 0);
        _ = ground;
    }

    public static TheoryData<string> Toggled => new() { "the trigger's", "the visitor's" };

    [Theory]
    [MemberData(nameof(Toggled))]
    public void Switching_a_collider_off_ends_its_contacts(string which)
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var zoneRec = zone.AddComponent<ContactRecorder>();
        var visitor = Ball("visitor", new Vector2(0, 0), gravityScale: 0);
        var visitorRec = visitor.AddComponent<ContactRecorder>();
        Steps(3);
        Assert.Single(zoneRec.triggers);

        var toggled = which == "the trigger's" ? zone.GetComponent<Collider2D>()! : visitor.GetComponent<Collider2D>()!;
        toggled.enabled = false;
        Steps(5);
        Assert.Single(zoneRec.triggers);
        Assert.Single(visitorRec.triggers);

        toggled.enabled = true;
        Steps(2);
        Assert.Equal(2, zoneRec.triggers.Count);
        Assert.Equal(2, visitorRec.triggers.Count);

        // Off and on again between two steps still counts as leaving.
        toggled.enabled = false;
        toggled.enabled = true;
        Steps(1);
        Assert.Equal(3, zoneRec.triggers.Count);
    }

    public static TheoryData<string, RigidbodyType2D?, bool, RigidbodyType2D?, bool, bool> TilePairs => new()
    {
        // name, first body, first is trigger, second body, second is trigger, expect contact
        { "two kinematic tiles, one a trigger", RigidbodyType2D.Kinematic, true, RigidbodyType2D.Kinematic, false, true },
        { "two kinematic triggers", RigidbodyType2D.Kinematic, true, RigidbodyType2D.Kinematic, true, true },
        { "kinematic tile onto a static trigger", RigidbodyType2D.Kinematic, false, null, true, true },
        { "kinematic trigger onto a static collider", RigidbodyType2D.Kinematic, true, null, false, true },
        { "kinematic trigger onto a static-typed body", RigidbodyType2D.Kinematic, true, RigidbodyType2D.Static, false, true },
        { "two kinematic solids", RigidbodyType2D.Kinematic, false, RigidbodyType2D.Kinematic, false, false },
        { "two static colliders, one a trigger", null, true, null, false, false },
    };

    [Theory]
    [MemberData(nameof(TilePairs))]
    public void Colliders_moved_by_code_meet_triggers_by_the_rules(string name, RigidbodyType2D? firstBody, bool firstTrigger,
        RigidbodyType2D? secondBody, bool secondTrigger, bool expectContact)
    {
        var tile = Box("letter_a_0", new Vector2(-6, 0), new Vector2(1, 1), firstBody, firstTrigger, gravityScale: 0);
        var tileRec = tile.AddComponent<ContactRecorder>();
        var other = Box("letter_a_0_shadow", new Vector2(3, 0), new Vector2(1, 1), secondBody, secondTrigger, gravityScale: 0);
        var otherRec = other.AddComponent<ContactRecorder>();
        Steps(2);
        Assert.Empty(tileRec.triggers);

        // Dragged by the pointer: the position is set every frame.
        for (int i = 0; i <= 16; i++)
        {
            tile.transform.position = new Vector3(-6 + i * 0.5f, 0, 0);
            _host.Step(1f / 60);
        }
        Steps(3);
        Assert.Equal(2f, tile.transform.position.X);
        int expected = expectContact ? 1 : 0;
        Assert.True(expected == tileRec.triggers.Count, $"{name}: tile heard {tileRec.triggers.Count}");
        Assert.Equal(expected, otherRec.triggers.Count);
        if (expectContact)
        {
            Assert.Same(other.GetComponent<Collider2D>(), tileRec.triggers[0]);
            Assert.Same(tile.GetComponent<Collider2D>(), otherRec.triggers[0]);
        }
        Assert.Empty(tileRec.collisions);

        // Away and back: a new entry.
        tile.transform.position = new Vector3(-6, 0, 0);
        Steps(2);
        tile.transform.position = new Vector3(3, 0.2f, 0);
        Steps(2);
        Assert.Equal(2 * expected, tileRec.triggers.Count);
        Assert.Equal(2 * expected, otherRec.triggers.Count);
    }

    [Fact]
    public void A_collider_switched_off_in_its_callback_hears_no_more_contacts_of_that_step_but_the_other_side_does()
    {
        // Two loose tiles land on each other and on an outline in the same step.
        var tileA = Box("letter_c_0", new Vector2(-5, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, trigger: true);
        var recA = tileA.AddComponent<ContactRecorder>();
        recA.disableColliderOnTrigger = true;
        var tileB = Box("letter_a_1", new Vector2(5, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, trigger: true);
        var recB = tileB.AddComponent<ContactRecorder>();
        recB.disableColliderOnTrigger = true;
        var outline = Box("letter_c_0_shadow", new Vector2(0.3f, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, trigger: true);
        var recO = outline.AddComponent<ContactRecorder>();
        Steps(2);

        tileA.transform.position = new Vector3(0, 0, 0);
        tileB.transform.position = new Vector3(0.6f, 0, 0);
        Steps(3);
        Assert.Single(recA.triggers);
        Assert.Single(recB.triggers);
        Assert.False(tileA.GetComponent<Collider2D>()!.enabled);
        Assert.False(tileB.GetComponent<Collider2D>()!.enabled);
        // The outline keeps its collider: it hears both tiles that landed on it.
        Assert.Equal(2, recO.triggers.Count);
        Assert.Contains(tileA.GetComponent<Collider2D>(), recO.triggers);
        Assert.Contains(tileB.GetComponent<Collider2D>(), recO.triggers);
    }

    [Fact]
    public void An_exception_in_one_callback_does_not_stop_the_others()
    {
        var zone = Box("zone", new Vector2(0, 0), new Vector2(2, 2), trigger: true);
        var bad = zone.AddComponent<ContactRecorder>();
        bad.throwOnContact = true;
        var good = zone.AddComponent<ContactRecorder>();
        var visitor = Ball("visitor", new Vector2(0, 0), gravityScale: 0);
        var visitorRec = visitor.AddComponent<ContactRecorder>();
        Steps(3);
        Assert.Single(bad.triggers);
        Assert.Single(good.triggers);
        Assert.Single(visitorRec.triggers);
    }

    // ---- transforms and bodies --------------------------------------------------------------

    [Fact]
    public void A_code_move_teleports_a_body_and_keeps_its_velocity()
    {
        var ball = Ball("ball", new Vector2(0, 0), gravityScale: 0);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.velocity = new Vector2(1, 0);
        Steps(10);
        ball.transform.position = new Vector3(5, 3, 7);
        ball.transform.rotation = 90;
        _host.Step(Dt);
        Assert.Equal(5 + Dt, ball.transform.position.X, 4);
        Assert.Equal(3f, ball.transform.position.Y, 4);
        Assert.Equal(7f, ball.transform.position.Z);
        Assert.Equal(90f, ball.transform.rotation, 3);
        Assert.Equal(new Vector2(1, 0), rb.velocity);
        Assert.Equal(5 + Dt, rb.position.X, 4);

        rb.position = new Vector2(-2, -2);
        _host.Step(Dt);
        Assert.Equal(-2 + Dt, ball.transform.position.X, 4);
    }

    [Fact]
    public void A_body_under_a_moved_parent_follows_it_and_static_children_ride_along()
    {
        var holder = new GameObject("holder");
        var child = Ball("child", Vector2.Zero, gravityScale: 0);
        child.transform.SetParent(holder.transform);
        var sensor = Box("sensor", new Vector2(0, 2), new Vector2(1, 1), trigger: true);
        sensor.transform.SetParent(holder.transform);
        var probe = Box("probe", new Vector2(10, 2), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic, gravityScale: 0);
        var probeRec = probe.AddComponent<ContactRecorder>();
        Steps(2);

        holder.transform.position = new Vector3(10, 0, 0);
        Steps(2);
        Assert.Equal(10f, child.transform.position.X, 4);
        Assert.Equal(10f, child.GetComponent<Rigidbody2D>()!.position.X, 4);
        Assert.Single(probeRec.triggers); // the static sensor moved with its parent onto the probe
    }

    [Fact]
    public void Deactivated_objects_leave_the_world_and_come_back_at_their_transform()
    {
        var ground = Box("ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var crate = Box("crate", new Vector2(0, 0.5f), new Vector2(1, 1), RigidbodyType2D.Dynamic);
        Steps(20);
        int before = _host.world.physics.bodyCount;

        crate.SetActive(false);
        Steps(1);
        Assert.Equal(before - 1, _host.world.physics.bodyCount);
        Assert.False(crate.GetComponent<Rigidbody2D>()!.isAwake);

        crate.transform.position = new Vector3(8, 3, 0);
        crate.SetActive(true);
        Assert.Equal(before, _host.world.physics.bodyCount);
        Steps(100);
        Assert.Equal(8f, crate.transform.position.X, 2);
        Assert.Equal(0.5f, crate.transform.position.Y, 0.02f);
        _ = ground;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Copies_of_a_template_get_shapes_of_their_scale_and_bodies_of_their_own(float s)
    {
        Box("ground", new Vector2(0, -0.5f), new Vector2(40, 1));
        var template = Ball("tire", new Vector2(20, 5), radius: 0.5f);
        template.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
        Steps(1);

        var copy = GameObject.Instantiate(template, new Vector3(0, 3, 0));
        copy.transform.localScale = new Vector3(s, s, 1);
        var rb = copy.GetComponent<Rigidbody2D>()!;
        rb.bodyType = RigidbodyType2D.Dynamic;
        rb.gravityScale = s * 0.5f;
        Steps(250);
        Assert.Equal(0.5f * s, copy.transform.position.Y, 0.02f);
        Assert.Equal(new Vector3(20, 5, 0), template.transform.position);

        // A scale change later rebuilds the shape.
        copy.transform.localScale = new Vector3(2, 2, 1);
        Steps(100);
        Assert.Equal(1f, copy.transform.position.Y, 0.02f);
    }

    // ---- vehicles ---------------------------------------------------------------------------

    sealed class Vehicle
    {
        public GameObject body = null!, rear = null!, front = null!;
        public WheelJoint2D[] joints = null!;
        public Rigidbody2D rb => body.GetComponent<Rigidbody2D>()!;
        public void Motors(bool on) { foreach (var j in joints) j.useMotor = on; }
    }

    static GameObject Track(float from, float to)
    {
        var track = new GameObject("track");
        var points = new List<Vector2>();
        for (float x = from; x <= to; x += 5) points.Add(new Vector2(x, 0));
        track.AddComponent<EdgeCollider2D>().points = points.ToArray();
        return track;
    }

    static Vehicle MakeVehicle(string name, Vector2 at, float motorSpeed)
    {
        var v = new Vehicle();
        v.body = Box(name, at, new Vector2(2, 0.5f), RigidbodyType2D.Dynamic, mass: 4);
        v.body.GetComponent<Rigidbody2D>()!.linearDamping = 0.3f;
        GameObject Wheel(string n, float x)
        {
            var w = Ball(n, Vector2.Zero, radius: 0.4f, mass: 0.5f);
            w.transform.SetParent(v.body.transform);
            w.transform.localPosition = new Vector3(x, -0.5f, 0);
            w.GetComponent<Rigidbody2D>()!.angularDamping = 1f;
            w.GetComponent<CircleCollider2D>()!.friction = 1f;
            return w;
        }
        v.rear = Wheel("rear", -0.7f);
        v.front = Wheel("front", 0.7f);
        v.joints = new[] { v.rear, v.front }.Select(w =>
        {
            var j = v.body.AddComponent<WheelJoint2D>();
            j.connectedBody = w.GetComponent<Rigidbody2D>();
            j.anchor = new Vector2(w.transform.localPosition.X, w.transform.localPosition.Y);
            j.motorSpeed = motorSpeed;
            j.maxMotorTorque = 10;
            return j;
        }).ToArray();
        return v;
    }

    [Theory]
    [InlineData(-720f, 1)]
    [InlineData(720f, -1)]
    public void A_vehicle_drives_with_its_motors_on_and_coasts_to_a_stop_with_them_off(float motorSpeed, int direction)
    {
        Track(-100, 100);
        var car = MakeVehicle("CarBody1", new Vector2(0, 1), motorSpeed);
        Steps(50); // settles on its wheels, motors off: it stays
        Assert.InRange(car.body.transform.position.X, -0.05f, 0.05f);

        car.Motors(true);
        Steps(150);
        float driven = car.body.transform.position.X * direction;
        Assert.True(driven > 4, $"drove {driven}");
        Assert.True(car.rb.velocity.X * direction > 2, $"speed {car.rb.velocity.X}");
        // Wheels under the body: their transforms follow their bodies, centred on the anchors.
        foreach (var (wheel, x) in new[] { (car.rear, -0.7f), (car.front, 0.7f) })
        {
            var anchor = car.body.transform.TransformPoint(new Vector3(x, -0.5f, 0));
            Assert.True(Vector2.Distance(XY(wheel), new Vector2(anchor.X, anchor.Y)) < 0.2f);
            Assert.Equal(wheel.GetComponent<Rigidbody2D>()!.position.X, wheel.transform.position.X, 3);
        }
        Assert.True(car.joints[0].jointSpeed * MathF.Sign(motorSpeed) > 300, $"joint speed {car.joints[0].jointSpeed}");

        car.Motors(false);
        float atCut = car.body.transform.position.X;
        Steps(750);
        float coasted = (car.body.transform.position.X - atCut) * direction;
        Assert.True(coasted > 1, $"coasted {coasted}");
        Assert.True(MathF.Abs(car.rb.velocity.X) < 0.1f, $"still moving at {car.rb.velocity.X}");
        Assert.InRange(car.body.transform.position.Y, 0.5f, 1.2f);

        car.Motors(true);
        float again = car.body.transform.position.X;
        Steps(50);
        Assert.True((car.body.transform.position.X - again) * direction > 0.5f);
    }

    [Fact]
    public void A_vehicle_reaching_a_finish_trigger_is_reported_once_per_entering_collider()
    {
        Track(-20, 100);
        var finish = Box("finish", new Vector2(10, 1), new Vector2(0.5f, 4), trigger: true);
        var rec = finish.AddComponent<ContactRecorder>();
        var car = MakeVehicle("CarBody2", new Vector2(0, 1), -720);
        car.Motors(true);
        Steps(300);
        Assert.True(car.body.transform.position.X > 12);
        // The body and both wheels cross the line: three entries, each collider once.
        Assert.Equal(3, rec.triggers.Count);
        Assert.Equal(3, rec.triggers.Distinct().Count());
    }
}
