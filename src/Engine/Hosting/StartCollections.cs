using System.Runtime;

namespace Zorbel.Engine;

/// <summary>
/// No garbage collection while the game starts. The start decodes its first pictures and its music
/// on worker threads (large arrays, tens of megabytes in all); each of them set off a full
/// collection that stopped every thread, the main one opening the window too (about 10 ms in all
/// before the first frame with pictures on the virtual display, more on a busy machine). The
/// collector is told to let the start's allocations through, and the garbage is collected after
/// the first pictures are on screen, once, during the splash: a full collection a quarter of a
/// second later, on a worker thread (5-9 ms; without it the start's large arrays stayed in memory
/// through the title, about 25 MB more at the road's peak). If the start allocates more than
/// that, the collector collects as usual.
/// </summary>
static class StartCollections
{
    /// <summary>What the start may allocate without a collection, and how much of it in large arrays.</summary>
    const long Allowance = 64L << 20, LargeAllowance = 48L << 20;
    static readonly TimeSpan CollectAfter = TimeSpan.FromSeconds(0.25);
    static int _released;

    /// <summary>Holds collections back from now on; false when the collector does not take it.</summary>
    internal static bool Hold()
    {
        try { return GC.TryStartNoGCRegion(Allowance, LargeAllowance); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException) { return false; }
    }

    /// <summary>Lets the collector work as usual again and collects the start's garbage soon (nothing when it already works as usual); any thread.</summary>
    internal static void Release()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion || Interlocked.Exchange(ref _released, 1) == 1) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the start allocated more than allowed: it ended on its own
        _ = Task.Delay(CollectAfter).ContinueWith(_ => GC.Collect(), TaskScheduler.Default);
    }
}
