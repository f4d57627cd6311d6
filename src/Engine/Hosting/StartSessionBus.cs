using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// SDL asks for the desktop's message bus while it sets up its video. With no bus address in the
/// environment, the bus library forks the whole game to run <c>dbus-launch</c>, which looks the
/// bus up; where that program is not installed (a bare X server, a test machine) the child finds
/// nothing and SDL goes on without a bus, but the fork has marked every page of the game's memory
/// copy-on-write: thousands of page faults on the main thread before the first pictures. When no
/// address is set and no <c>dbus-launch</c> is on the path, the library is given an address that
/// fails at once while the window is made (the same outcome, without the fork); then the variable
/// is as it was.
/// </summary>
static unsafe class StartSessionBus
{
    static bool _set;

    /// <summary>Keeps the bus library from forking to look for a bus it cannot find (Linux).</summary>
    internal static void Skip(string? path = null)
    {
        if (!OperatingSystem.IsLinux() || _set || CanLaunch(path ?? Environment.GetEnvironmentVariable("PATH"))) return;
        try
        {
            fixed (byte* name = "DBUS_SESSION_BUS_ADDRESS\0"u8, none = "unix:path=/dev/null/no-session-bus\0"u8)
                _set = getenv(name) == null && setenv(name, none, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>The variable as it was before <see cref="Skip"/>.</summary>
    internal static void Restore()
    {
        if (!_set) return;
        _set = false;
        fixed (byte* name = "DBUS_SESSION_BUS_ADDRESS\0"u8) _ = unsetenv(name);
    }

    /// <summary>True when a <c>dbus-launch</c> is on <paramref name="path"/> (it may find a bus: left alone).</summary>
    internal static bool CanLaunch(string? path)
    {
        foreach (var dir in (path ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, "dbus-launch"))) return true;
        return false;
    }

    /// <summary>The process's own bus address as the C library sees it (tests).</summary>
    internal static string? Current()
    {
        fixed (byte* name = "DBUS_SESSION_BUS_ADDRESS\0"u8) return Marshal.PtrToStringUTF8((IntPtr)getenv(name));
    }

    // Plain imports (no generated code): pointers in, a number or a pointer out.
    [DllImport("libc", EntryPoint = "getenv")]
    static extern byte* getenv(byte* name);

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(byte* name, byte* value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int unsetenv(byte* name);
}
