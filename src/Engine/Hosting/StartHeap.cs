using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The C heap keeps what is freed at its top while the game starts. The game fixes glibc's
/// thresholds (see <see cref="NativeHeap"/>), so the heap hands back to the system any free
/// stretch of more than 128 KB at its top at once; while SDL, the GL driver and its shader
/// compiler set up the window they free and take such stretches again and again, and each page
/// taken again is a page fault on the main thread (about 1700 of them before the first frame on
/// the virtual display). Until the first pictures are on screen the top is kept up to 64 MB;
/// then the usual 128 KB hold again, and the next free hands the rest back.
/// </summary>
static class StartHeap
{
    const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    const int KeptAtStart = 64 << 20, Usual = 128 * 1024;
    static int _held;

    /// <summary>Keeps the freed top of the heap from now on (glibc on Linux; elsewhere nothing).</summary>
    internal static void Hold()
    {
        if (Set(KeptAtStart)) Volatile.Write(ref _held, 1);
    }

    /// <summary>Back to the usual threshold (nothing when it was not changed); any thread, more than once.</summary>
    internal static void Release()
    {
        if (Interlocked.Exchange(ref _held, 0) == 1) Set(Usual);
    }

    static bool Set(int threshold)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return mallopt(TrimThreshold, threshold) != 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; } // not glibc
    }

    // A plain import (no generated code): ints in, one out.
    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
