namespace Zorbel.Engine.Tests;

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
