using System.Runtime.InteropServices;
using Xunit;

namespace Zorbel.Engine.Tests;

/// <summary>
/// While SDL sets up its video the bus library is given an address that fails at once, but only
/// where it would otherwise fork the game for a <c>dbus-launch</c> that is not there; an address
/// the desktop set, or an installed <c>dbus-launch</c> that might find a bus, is left alone.
/// </summary>
public sealed class StartSessionBusTests
{
    const string Variable = "DBUS_SESSION_BUS_ADDRESS";

    [Fact]
    public void The_dead_address_is_given_only_where_no_bus_could_be_found_and_only_while_the_window_is_made()
    {
        var saved = Native(Variable);
        _ = unsetenv(Variable);
        var launcher = Directory.CreateTempSubdirectory("zorbel-bus-");
        try
        {
            File.WriteAllText(Path.Combine(launcher.FullName, "dbus-launch"), "");
            string bare = launcher.FullName + "/nothing-here:/also/not/there";
            foreach (var (path, set, expected) in new (string path, string? set, string? expected)[]
            {
                (bare, null, "unix:path=/dev/null/no-session-bus"),      // nothing to find a bus with: no fork
                ("", null, "unix:path=/dev/null/no-session-bus"),
                ($"/nowhere:{launcher.FullName}", null, null),            // a launcher might find one: left alone
                (bare, "unix:path=/run/user/1000/bus", "unix:path=/run/user/1000/bus"), // the desktop's bus
            })
            {
                if (set != null) Assert.Equal(0, setenv(Variable, set, 1));
                StartSessionBus.Skip(path);
                Assert.Equal(expected, StartSessionBus.Current());
                StartSessionBus.Restore();
                Assert.Equal(set, StartSessionBus.Current());
                StartSessionBus.Restore(); // twice is harmless
                Assert.Equal(set, StartSessionBus.Current());
                _ = unsetenv(Variable);
            }
        }
        finally
        {
            launcher.Delete(true);
            if (saved != null) _ = setenv(Variable, saved, 1);
        }
    }

    [Fact]
    public void The_bus_library_tries_the_dead_address_and_gives_up()
    {
        // The library SDL loads: were the address one it cannot read, it might fall back to looking
        // for a bus after all.
        if (!NativeLibrary.TryLoad("libdbus-1.so.3", out var lib)) return;
        NativeLibrary.Free(lib);
        var saved = Native(Variable);
        _ = unsetenv(Variable);
        nint error = Marshal.AllocHGlobal(64);
        try
        {
            StartSessionBus.Skip("");
            dbus_error_init(error);
            Assert.Equal(0, dbus_bus_get_private(0, error)); // the session bus: none
            string? name = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(error)), message = Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(error, IntPtr.Size));
            dbus_error_free(error);
            // It tried the address it was given and gave up (no fork, no fallback).
            Assert.NotNull(name);
            Assert.StartsWith("Failed to connect to socket /dev/null/no-session-bus", message, StringComparison.Ordinal);
        }
        finally
        {
            StartSessionBus.Restore();
            Marshal.FreeHGlobal(error);
            if (saved != null) _ = setenv(Variable, saved, 1);
        }
    }

    static string? Native(string name) => Marshal.PtrToStringUTF8(getenv(Bytes(name)));
    static int setenv(string name, string value, int overwrite) => setenv(Bytes(name), Bytes(value), overwrite);
    static int unsetenv(string name) => unsetenv(Bytes(name));
    static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");

    [DllImport("libdbus-1.so.3")]
    static extern void dbus_error_init(nint error);

    [DllImport("libdbus-1.so.3")]
    static extern nint dbus_bus_get_private(int bus, nint error);

    [DllImport("libdbus-1.so.3")]
    static extern void dbus_error_free(nint error);

    [DllImport("libc", EntryPoint = "getenv")]
    static extern nint getenv(byte[] name);

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int setenv(byte[] name, byte[] value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    static extern int unsetenv(byte[] name);
}
