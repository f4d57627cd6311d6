using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Engine.Tests;

/// <summary>A content folder of its own for one test, with scene files written on the fly.</summary>
public sealed class TempContent : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zorbel-test-" + Guid.NewGuid().ToString("N"));
    public ContentStore Store { get; }

    public TempContent()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "resources"));
        Store = new ContentStore(Root);
    }

    public TempContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}

/// <summary>Everything the engine calls on it, in order, into one shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string tag = "";
    public GameObject? other;
    public Recorder? buddy;

    string Id => tag.Length > 0 ? tag : gameObject.name;
    protected override void Awake() => Journal.Add("awake " + Id);
    protected override void Start() => Journal.Add("start " + Id);
    protected override void Update() => Journal.Add("update " + Id);
    protected override void LateUpdate() => Journal.Add("late " + Id);
    protected override void OnPointerDown() => Journal.Add("down " + Id);
    protected override void OnPointerDrag() => Journal.Add("drag " + Id);
    protected override void OnPointerUp() => Journal.Add("up " + Id);
}

/// <summary>Overrides nothing: the engine must not list it for any callback.</summary>
public class Quiet : Behaviour { }

/// <summary>Throws from Update every frame.</summary>
public class Thrower : Behaviour
{
    public int updates;
    protected override void Update() { updates++; throw new InvalidOperationException("boom"); }
}

/// <summary>Keeps itself across loads when created.</summary>
public class Keeper : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(gameObject);
}

public class Fields : Behaviour
{
    public float speed;
    public int count;
    public string label = "";
    public bool flag;
    public Vector3 where;
    public Color tint = Color.white;
    public List<float> numbers = new();
    public GameObject? target;
    public Transform? place;
}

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
        _log = m => { if (m.StartsWith("[error]")) Errors.Add(m); };
        Log.Written += _log;
        Host = new HeadlessHost(width, height, content ?? new ContentStore(Path.GetTempPath()), new AudioSystem(silent: true), typeof(TestWorld).Assembly);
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
