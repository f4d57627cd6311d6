using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Tests;

/// <summary>
/// A fresh run of the game in the headless host: the shared state back at its program-start
/// values, the random source seeded, the game's components registered, optionally a scene loaded.
/// </summary>
public sealed class GameRun : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.world;
    public List<string> Errors { get; } = new();
    readonly Action<string> _onLog;

    public GameRun(string? scene = null, int seed = 1, int width = 1280, int height = 720)
    {
        General.ResetForNewRun();
        MusicScript.ResetForNewRun();
        ParentalGate.ResetForNewRun();
        Rng.Seed(seed);
        Log.ResetOnce();
        _onLog = m => { if (m.StartsWith("[error]", StringComparison.Ordinal) || m.StartsWith("[fatal]", StringComparison.Ordinal)) Errors.Add(m); };
        Log.Written += _onLog;
        Host = new HeadlessHost(width, height, audio: new AudioSystem(silent: true), registerComponents: GameComponents.Register);
        if (scene != null) Host.Load(scene);
    }

    /// <summary>An active object by name or path; fails the test when there is none.</summary>
    public GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}'");

    public void Step(float dt = 1f / 60f) => Host.Step(dt);
    public void Run(float seconds, float dt = 1f / 60f) => Host.Run(seconds, dt);

    /// <summary>Drags with the pointer from one world point to another in the given number of frames, then releases.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 30, float dt = 1f / 60f, bool release = true)
    {
        Host.PressWorld(from);
        Step(dt);
        for (int i = 1; i <= frames; i++)
        {
            Host.MoveWorld(Vector3.Lerp(from, to, i / (float)frames));
            Step(dt);
        }
        if (release) { Host.ReleaseWorld(to); Step(dt); }
    }

    public string Scene => World.scenes.activeSceneName;

    public void Dispose()
    {
        Log.Written -= _onLog;
        Host.Dispose();
    }
}
