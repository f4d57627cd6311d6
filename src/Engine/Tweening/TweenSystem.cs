namespace Zorbel.Engine;

/// <summary>Runs the tweens of the world, advanced by the frame time after coroutines.</summary>
public sealed class TweenSystem
{
    readonly World _world;
    internal TweenSystem(World world) { _world = world; }

    internal void Update(float dt) { }
    /// <summary>Stops every tween of the object without its callback.</summary>
    internal void StopAll(GameObject go) { }
    public int runningCount => 0;
}
