using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The C heap the window's drawing lives in (the software GL keeps every uploaded picture there).
/// By default glibc raises its mmap threshold each time a large block is freed, so after the first
/// scene change the pictures of the next scenes come from the heap and their space stays with the
/// process when they are released; pictures of many different sizes leave it in pieces. Fixing the
/// threshold at 128 KB gives every large block its own mapping, returned to the system when freed:
/// the whole road peaks 30-50 MB lower.
/// </summary>
public static class NativeHeap
{
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    const int LargeBlock = 128 * 1024;

    /// <summary>Large blocks get mappings of their own from now on (glibc on Linux; elsewhere nothing).</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (mallopt(MmapThreshold, LargeBlock) == 0) Log.Write("[warn] the C heap kept its own threshold for large blocks");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): its allocator maps large blocks on its own.
        }
    }

    static int _trimQueued;

    /// <summary>
    /// Soon, on a worker thread, hands the free pages inside the C heap back to the system. The
    /// software GL's shader compiler and the runtime leave holes in the heap that glibc keeps for
    /// the process (15-20 MB along the road); called after a scene change, once its pictures are
    /// up and its shaders made, so the holes are not refilled at once.
    /// </summary>
    public static void TrimSoon(int delayMs = 1500)
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _trimQueued, 1) == 1) return;
        _ = Task.Run(async () =>
        {
            await Task.Delay(delayMs).ConfigureAwait(false);
            Volatile.Write(ref _trimQueued, 0);
            // Returns whether anything went back; nothing to do either way.
            try { _ = malloc_trim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        });
    }

    // Plain imports (no generated code): ints in, one out.
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
