using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// Runs the real frame loop without a window or GPU: tests step frames with chosen frame times
/// and inject pointer input in screen or world coordinates.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public World world { get; }

    public HeadlessHost(int screenWidth = 1280, int screenHeight = 720, ContentStore? content = null, AudioSystem? audio = null, Action? registerComponents = null)
    {
        EngineComponents.Register();
        registerComponents?.Invoke();
        world = new World(content ?? ContentStore.Locate(), headless: true, audio);
        world.SetScreenSize(screenWidth, screenHeight);
    }

    /// <summary>Loads a scene at once, as the program does for its first scene.</summary>
    public HeadlessHost Load(string scene) { world.scenes.LoadNow(scene); return this; }

    public void Step(float frameTime = 1f / 60f) => world.Step(frameTime);

    /// <summary>Steps frames of the given length until at least the given time has passed.</summary>
    public void Run(float seconds, float frameTime = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        for (int i = 0; i < n; i++) world.Step(frameTime);
    }

    public Vector2 WorldToScreen(Vector3 p)
    {
        var cam = world.mainCamera ?? throw new InvalidOperationException("the scene has no camera");
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    public void PressScreen(Vector2 screen) => world.pointer.Press(screen);
    public void MoveScreen(Vector2 screen) => world.pointer.MoveTo(screen);
    public void ReleaseScreen(Vector2 screen) => world.pointer.Release(screen);
    public void PressWorld(Vector3 p) => PressScreen(WorldToScreen(p));
    public void MoveWorld(Vector3 p) => MoveScreen(WorldToScreen(p));
    public void ReleaseWorld(Vector3 p) => ReleaseScreen(WorldToScreen(p));
    public void Release() => world.pointer.Release();

    /// <summary>Finds an object by name or path, active or not.</summary>
    public GameObject? FindAny(string nameOrPath) => world.FindAny(nameOrPath);

    public void Dispose() => world.Dispose();
}
