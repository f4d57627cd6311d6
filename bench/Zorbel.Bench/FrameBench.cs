using System.Diagnostics;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel.Bench;

/// <summary>Headless frame cost and allocation for 1,000 sprites with 100 per-frame components.</summary>
public sealed class FrameBench : IBenchmark
{
    public string Name => "frame";

    public bool Run(TextWriter output)
    {
        using var host = new HeadlessHost(content: new ContentStore(Path.GetTempPath()), audio: new AudioSystem(silent: true));
        var cam = new GameObject("Main Camera");
        cam.transform.position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var parent = new GameObject("Strip");
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("s" + i);
            go.transform.SetParent(parent.transform);
            go.transform.localPosition = new Vector3(i % 40 - 20, i / 40 - 12, i % 7);
            var r = go.AddComponent<SpriteRenderer>();
            r.sortingOrder = i % 5;
            if (i % 10 == 0) go.AddComponent<Spinner>();
            if (i % 20 == 0) go.AddComponent<BoxCollider2D>();
        }
        var order = new List<Renderer>(1100);
        for (int i = 0; i < 120; i++) { host.Step(1f / 60f); host.world.SortRenderers(order); }

        const int frames = 600;
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++)
        {
            host.Step(1f / 60f);
            host.world.SortRenderers(order);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        output.WriteLine($"1000 sprites, 100 components: {us:F1} µs per frame (update + draw order), {bytes / (double)frames:F1} bytes allocated per steady frame");
        bool ok = bytes == 0;
        output.WriteLine(ok ? "goal met: 0 bytes per steady frame" : "GOAL MISSED: steady frames allocate");
        return ok;
    }
}
