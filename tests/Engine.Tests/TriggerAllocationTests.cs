using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// Steps in which bodies pass through triggers (the drive's coins and its finish line) allocate
/// nothing, once the first pass has warmed up what is made once, and every trigger is still met
/// once per pass, by a dynamic and by a kinematic body, whatever the trigger's shape.
/// </summary>
public sealed class TriggerAllocationTests : IDisposable
{
    const float Dt = 0.02f;
    readonly HeadlessHost _host = new();
    readonly List<EnterCounter> _triggers = new();

    public void Dispose() => _host.Dispose();

    sealed class EnterCounter : MonoBehaviour
    {
        public int enters;
        protected override void OnTriggerEnter2D(Collider2D other) => enters++;
    }

    void Trigger(string kind, float x, float y)
    {
        var go = new GameObject(kind);
        go.transform.position = new Vector3(x, y, 0);
        Collider2D c = kind switch
        {
            "coin" => go.AddComponent<CircleCollider2D>(),
            "box" => go.AddComponent<BoxCollider2D>(),
            "line" => go.AddComponent<EdgeCollider2D>(),
            _ => throw new ArgumentException(kind),
        };
        if (c is CircleCollider2D circle) circle.radius = 0.3f;
        if (c is EdgeCollider2D edge) edge.points = [new(0, -1), new(0, 1)];
        c.isTrigger = true;
        _triggers.Add(go.AddComponent<EnterCounter>());
    }

    GameObject Mover(string name, float y, RigidbodyType2D type)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(-2, y, 0);
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = 0f;
        rb.velocity = new Vector2(5, 0);
        return go;
    }

    [Fact]
    public void Passing_through_triggers_of_every_shape_allocates_nothing_and_meets_each_once()
    {
        // Two stretches of the same triggers, one for the dynamic ball (y 0), one for the kinematic one (y 5).
        foreach (float y in new[] { 0f, 5f })
            for (int stretch = 0; stretch < 2; stretch++)
            {
                float x0 = stretch * 20f;
                Trigger("coin", x0 + 2, y); Trigger("box", x0 + 5, y); Trigger("line", x0 + 8, y); Trigger("coin", x0 + 11, y + 0.4f);
            }
        Mover("ball", 0, RigidbodyType2D.Dynamic);
        Mover("tile", 5, RigidbodyType2D.Kinematic);
        for (int i = 0; i < 170; i++) _host.Step(Dt); // through the first stretch (5 m/s, to x 15)
        Assert.All(_triggers.Where((_, i) => i % 8 < 4), t => Assert.Equal(1, t.enters));
        Assert.All(_triggers.Where((_, i) => i % 8 >= 4), t => Assert.Equal(0, t.enters));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) _host.Step(Dt); // through the second stretch (to x 35)
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.All(_triggers, t => Assert.Equal(1, t.enters));
        Assert.Equal(0, bytes);
    }
}
