using Xunit;

namespace Zorbel.Engine.Tests;

public class LifecycleTests
{
    const string TwoObjects = """
    { "objects": [
      { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] },
      { "name": "A", "components": [ { "type": "Recorder" } ] },
      { "name": "B", "components": [ { "type": "Recorder" } ], "children": [ { "name": "C", "components": [ { "type": "Recorder" } ] } ] }
    ] }
    """;

    [Fact]
    public void Scene_load_awakes_every_component_before_any_start_and_starts_before_updates_then_lates()
    {
        using var tc = new TempContent().Scene("S", TwoObjects);
        using var w = new TestWorld(tc.Store);
        w.Host.Load("S");
        Assert.Equal(new[] { "awake A", "awake B", "awake C" }, Recorder.Journal);
        w.Host.Step();
        Assert.Equal(new[] { "awake A", "awake B", "awake C", "start A", "start B", "start C",
            "update A", "update B", "update C", "late A", "late B", "late C" }, Recorder.Journal);
    }

    [Fact]
    public void Objects_added_or_copied_later_start_before_their_first_update()
    {
        using var w = new TestWorld();
        var a = new GameObject("A");
        a.AddComponent<Recorder>();
        Assert.Equal(new[] { "awake A" }, Recorder.Journal);
        w.Host.Step();
        Recorder.Journal.Clear();

        var copy = GameObject.Instantiate(a);
        Assert.Equal("A(Clone)", copy.name);
        Assert.Equal(new[] { "awake A(Clone)" }, Recorder.Journal);
        Recorder.Journal.Clear();
        w.Host.Step();
        Assert.Equal(new[] { "start A(Clone)", "update A", "update A(Clone)", "late A", "late A(Clone)" }, Recorder.Journal);
    }

    [Fact]
    public void Components_without_a_callback_are_not_listed_for_it()
    {
        using var w = new TestWorld();
        var go = new GameObject("q");
        var q = go.AddComponent<Quiet>();
        Assert.Equal(Callbacks.None, q.callbacks);
        Assert.Equal(Callbacks.Awake | Callbacks.Start | Callbacks.Update | Callbacks.LateUpdate
            | Callbacks.PointerDown | Callbacks.PointerDrag | Callbacks.PointerUp, go.AddComponent<Recorder>().callbacks);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var w = new TestWorld();
        var a = new GameObject("A"); a.AddComponent<Recorder>();
        var b = new GameObject("B"); var rb = b.AddComponent<Recorder>();
        w.Host.Step();
        Recorder.Journal.Clear();
        GameObject.Destroy(a);
        GameObject.Destroy(rb);
        Assert.NotNull(GameObject.Find("A"));
        Assert.True(a.isAlive);
        w.Host.Step();
        Assert.Equal(new[] { "update A", "update B", "late A", "late B" }, Recorder.Journal);
        Assert.Null(GameObject.Find("A"));
        Assert.False(a.isAlive);
        Assert.Null(b.GetComponent<Recorder>());
        Recorder.Journal.Clear();
        w.Host.Step();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void Deactivating_cascades_to_children_and_stops_their_callbacks()
    {
        using var w = new TestWorld();
        var parent = new GameObject("P"); parent.AddComponent<Recorder>();
        var child = new GameObject("C"); child.AddComponent<Recorder>();
        child.transform.SetParent(parent.transform);
        w.Host.Step();
        parent.SetActive(false);
        Recorder.Journal.Clear();
        w.Host.Step();
        Assert.Empty(Recorder.Journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        w.Host.Step();
        Assert.Equal(new[] { "update P", "update C", "late P", "late C" }, Recorder.Journal);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_once_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        var bad = new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Recorder>();
        for (int i = 0; i < 5; i++) w.Host.Step();
        Assert.Equal(5, bad.updates);
        Assert.Equal(5, Recorder.Journal.Count(e => e == "update Good"));
        var error = Assert.Single(w.Errors);
        Assert.Contains("'Bad'", error);
        Assert.Contains("Thrower", error);
    }

    [Fact]
    public void Coroutines_wait_a_frame_or_an_operation_and_stop_with_their_object()
    {
        using var w = new TestWorld();
        var owner = new GameObject("O").AddComponent<Quiet>();
        var op = new Op();
        var later = new Op();
        var steps = new List<string>();
        IEnumerator<object?> Routine()
        {
            steps.Add("begin");
            yield return null;
            steps.Add("after a frame");
            yield return op;
            steps.Add("after the operation");
            yield return later;
            steps.Add("never, the object is gone");
        }
        owner.StartCoroutine(Routine());
        w.Host.Step();
        Assert.Equal(new[] { "begin" }, steps);
        w.Host.Step();
        w.Host.Step();
        Assert.Equal(new[] { "begin", "after a frame" }, steps);
        op.isDone = true;
        w.Host.Step();
        Assert.Equal("after the operation", steps.Last());
        GameObject.Destroy(owner.gameObject);
        w.Host.Step();
        later.isDone = true;
        w.Host.Step();
        Assert.Equal(3, steps.Count);
    }

    sealed class Op : IAsyncOperation { public bool isDone { get; set; } }

    [Fact]
    public void Frame_time_is_not_clamped_and_the_fixed_clock_advances_in_capped_whole_steps()
    {
        using var w = new TestWorld();
        w.Host.Step(0.05f);
        Assert.Equal(0.05f, Time.deltaTime);
        Assert.Equal(0.04f, Time.fixedTime, 5);
        w.Host.Step(0.01f);
        Assert.Equal(0.06f, Time.fixedTime, 5);
        w.Host.Step(5f);
        Assert.Equal(5f, Time.deltaTime);
        Assert.Equal(0.06f + World.MaxFixedStepsPerFrame * 0.02f, Time.fixedTime, 4);
    }

    [Fact]
    public void Random_ranges_are_half_open_for_whole_numbers_and_closed_for_fractions()
    {
        Rng.Seed(7);
        var ints = Enumerable.Range(0, 3000).Select(_ => Rng.Range(-8, 8)).ToHashSet();
        Assert.Equal(Enumerable.Range(-8, 16).ToHashSet(), ints);
        var floats = Enumerable.Range(0, 3000).Select(_ => Rng.Range(0.5f, 1f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 0.5f, 1f));
        Rng.Seed(7);
        Assert.Equal(Rng.Range(0, 1000), new Func<int>(() => { Rng.Seed(7); return Rng.Range(0, 1000); })());
    }
}
