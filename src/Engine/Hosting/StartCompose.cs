using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The X input method SDL opens with the window reads and parses the locale's table of compose
/// sequences (dead keys and the Compose key making accented letters: 5700 lines for UTF-8, about
/// 10 ms of the start). The game takes keys, never typed text, so while SDL sets up its video and
/// the window the table it is pointed at is empty (<c>XCOMPOSEFILE</c>, unless the person set it
/// already); then the variable is as it was, for anything the game starts later.
/// </summary>
static unsafe class StartCompose
{
    static bool _set;

    /// <summary>Points the input method at an empty table (Linux, when XCOMPOSEFILE is not set).</summary>
    internal static void Skip()
    {
        if (!OperatingSystem.IsLinux() || _set) return;
        try
        {
            fixed (byte* name = "XCOMPOSEFILE\0"u8, empty = "/dev/null\0"u8)
                _set = getenv(name) == null && setenv(name, empty, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The variable as it was before <see cref="Skip"/>.</summary>
    internal static void Restore()
    {
        if (!_set) return;
        _set = false;
        fixed (byte* name = "XCOMPOSEFILE\0"u8) _ = unsetenv(name);
    }

    /// <summary>The process's own XCOMPOSEFILE as the C library sees it (tests).</summary>
    internal static string? Current()
    {
        fixed (byte* name = "XCOMPOSEFILE\0"u8) return Marshal.PtrToStringUTF8((IntPtr)getenv(name));
    }

    // Plain imports (no generated code): pointers in, a number or a pointer out.
    [DllImport("libc", EntryPoint = "getenv")]
    static extern byte* getenv(byte* name);

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(byte* name, byte* value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int unsetenv(byte* name);
}
