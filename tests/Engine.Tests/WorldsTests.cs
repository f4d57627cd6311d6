using System.Numerics;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>Two worlds alive side by side: every object, component and clock belongs to the world
/// it was created in, whichever world happens to be current.</summary>
public sealed class WorldsTests
{
    static GameObject Ball(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0, 0);
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        return go;
    }

    [Fact]
    public void Two_worlds_keep_their_objects_bodies_pointer_targets_tweens_and_clocks_apart()
    {
        using var a = new TestWorld();
        var ballA = Ball("ball", 0);
        using var b = new TestWorld();
        var ballB = Ball("ball", 5);
        Assert.Equal(1, a.World.physics.bodyCount);
        Assert.Equal(1, b.World.physics.bodyCount);

        // Stepping one world moves only its own bodies and advances only its own clock.
        for (int i = 0; i < 30; i++) a.Host.Step(1f / 60f);
        Assert.True(ballA.transform.position.Y < -0.5f);
        Assert.Equal(Vector3.UnitX * 5, ballB.transform.position);
        Assert.Same(ballA, GameObject.Find("ball"));
        Assert.Equal(30, Time.frameCount);
        b.Host.Step(0.5f);
        Assert.Equal(1, Time.frameCount);
        Assert.Equal(0.5, Time.time, 6);
        Assert.Same(ballB, GameObject.Find("ball"));

        // With b current, what is done to a's objects still goes to a.
        ballA.AddComponent<BoxCollider2D>();
        Assert.Contains(ballA.GetComponent<BoxCollider2D>()!, a.World.pointerTargets.OfType<BoxCollider2D>());
        Assert.Empty(b.World.pointerTargets.OfType<BoxCollider2D>());
        Tween.MoveTo(ballA, y: 3);
        Assert.Equal(1, Tween.Count(ballA));
        Assert.Equal(0, b.World.tweens.Count(ballA));
        var copy = GameObject.Instantiate(ballA);
        GameObject.Destroy(ballA);
        b.Host.Step(1f / 60f);
        Assert.True(ballA.isAlive);
        Assert.Equal(2, a.World.physics.bodyCount);
        Assert.Equal(1, b.World.physics.bodyCount);

        a.Host.Step(1f / 60f);
        Assert.Equal(31, Time.frameCount);
        Assert.False(ballA.isAlive);
        Assert.True(copy.isAlive);
        Assert.Contains(copy, a.World.rootObjects);
        Assert.DoesNotContain(copy, b.World.rootObjects);
        Assert.Equal(1, a.World.physics.bodyCount);
    }
}
