namespace Zorbel.Engine;

/// <summary>
/// The world whose frame (or scene load) is running: the one the static calls mean that have no
/// object to ask (<c>new GameObject()</c>, <c>GameObject.Find</c>, <c>Resources.Load</c>,
/// <c>Camera.main</c>, ...). Only the hub sets it, as its frame or a scene load begins; the
/// statics read their part through the subsystem's interface.
/// </summary>
internal static class RunningWorld
{
    internal static IWorld? current { get; private set; }

    internal static void Enter(IWorld world) => current = world;

    internal static void Leave(IWorld world) { if (current == world) current = null; }
}
