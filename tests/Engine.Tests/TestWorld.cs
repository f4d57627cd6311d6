using System.Numerics;

namespace Zorbel.Engine.Tests;

/// <summary>A world in the headless host with the test components registered.</summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.world;
    public List<string> Errors { get; } = new();
    readonly Action<string> _log;

    public TestWorld(ContentStore? content = null, int width = 1280, int height = 720)
    {
        Recorder.Journal.Clear();
        Log.ResetOnce();
        _log = m => { if (m.StartsWith("[error]", StringComparison.Ordinal)) Errors.Add(m); };
        Log.Written += _log;
        Host = new HeadlessHost(width, height, content ?? new ContentStore(Path.GetTempPath()), new AudioSystem(silent: true), TestComponents.Register);
    }

    /// <summary>A camera at (0, 0, −10) showing 20 × 11.25 units.</summary>
    public Camera AddCamera()
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    public void Dispose()
    {
        Log.Written -= _log;
        Host.Dispose();
    }
}
