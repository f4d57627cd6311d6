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

    // A plain import (no generated code): two ints in, one out.
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
