using System.Diagnostics;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Bench;

/// <summary>
/// The physics of a full drive scene: 34 vehicles (a body and two wheels on motor-driven wheel
/// joints) driving along one edge-chain track. Measures the cost of a fixed step and the bytes
/// allocated per steady frame (goal: none).
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    const int Vehicles = 34;
    const int WarmupFrames = 200;
    const int MeasuredFrames = 1000;
    const float Dt = Time.fixedDeltaTime;

    public bool Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var track = new GameObject("track");
        var points = new List<Vector2>();
        for (float x = -20; x <= 1000; x += 2.5f) points.Add(new Vector2(x, MathF.Sin(x * 0.05f) * 0.5f));
        track.AddComponent<EdgeCollider2D>().points = points.ToArray();

        for (int i = 0; i < Vehicles; i++) MakeVehicle("CarBody" + (i + 1), new Vector2(i * 6f, 2f));

        var physics = host.world.physics;
        for (int i = 0; i < WarmupFrames; i++) host.Step(Dt);

        // Whole frames, each running exactly one fixed step: steady-state allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) host.Step(Dt);
        long bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;

        // The physics step alone.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) physics.Step(Dt);
        sw.Stop();
        double stepMicros = sw.Elapsed.TotalMilliseconds * 1000 / MeasuredFrames;

        output.WriteLine($"bodies: {physics.bodyCount} ({Vehicles} vehicles of 3 bodies, 1 track)");
        output.WriteLine($"physics step: {stepMicros:F1} µs per frame");
        output.WriteLine($"allocated per steady frame: {bytesPerFrame} bytes (goal 0)");
        long tileBytes = TilesOnOutlines(host);
        output.WriteLine($"with 6 dragged tiles lying on trigger outlines: {tileBytes} bytes per frame (goal 0)");
        return bytesPerFrame == 0 && tileBytes == 0;
    }

    /// <summary>Kinematic tiles moved by code every frame while they overlap trigger outlines.</summary>
    static long TilesOnOutlines(HeadlessHost host)
    {
        var tiles = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            foreach (var suffix in new[] { "", "_shadow" })
            {
                var go = new GameObject("letter_" + i + suffix);
                go.transform.position = new Vector3(i * 3, 50, 0);
                var box = go.AddComponent<BoxCollider2D>();
                box.isTrigger = suffix == "";
                go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
                if (suffix == "") tiles.Add(go);
            }
        }
        void Frame(int f)
        {
            for (int i = 0; i < tiles.Count; i++)
                tiles[i].transform.position = new Vector3(i * 3 + 0.2f * MathF.Sin(f * 0.1f), 50, 0);
            host.Step(Dt);
        }
        for (int f = 0; f < WarmupFrames; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < MeasuredFrames; f++) Frame(f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / MeasuredFrames;
    }

    static void MakeVehicle(string name, Vector2 at)
    {
        var body = new GameObject(name);
        body.transform.position = new Vector3(at, 0);
        body.AddComponent<BoxCollider2D>().size = new Vector2(2.2f, 0.6f);
        var rb = body.AddComponent<Rigidbody2D>();
        rb.mass = 4;
        foreach (float x in new[] { -0.75f, 0.75f })
        {
            var wheel = new GameObject(x < 0 ? "rear" : "front");
            wheel.transform.SetParent(body.transform);
            wheel.transform.localPosition = new Vector3(x, -0.55f, 0);
            wheel.AddComponent<CircleCollider2D>().radius = 0.4f;
            var wrb = wheel.AddComponent<Rigidbody2D>();
            wrb.mass = 0.5f;
            var j = body.AddComponent<WheelJoint2D>();
            j.connectedBody = wrb;
            j.anchor = new Vector2(x, -0.55f);
            j.motorSpeed = -600;
            j.maxMotorTorque = 10;
            j.useMotor = true;
        }
    }
}
