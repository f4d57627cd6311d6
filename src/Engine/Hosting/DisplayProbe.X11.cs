using System.Runtime.InteropServices;
using System.Text;

namespace Zorbel.Engine;

public static partial class DisplayProbe
{
    /// <summary>
    /// The quick answer, in about a millisecond instead of a start of SDL's video: a local X server
    /// named by DISPLAY (":0", ":0.0", "unix:0") that accepts a connection and answers the X11
    /// greeting with success. Anything else (another form of DISPLAY, another video driver, a server
    /// that wants authorisation or says nothing in time) leaves the question to SDL.
    /// </summary>
    static bool LocalX11Answers(TimeSpan timeout)
    {
        var driver = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (!string.IsNullOrEmpty(driver) && driver != "x11") return false;
        var number = LocalDisplayNumber(Environment.GetEnvironmentVariable("DISPLAY") ?? "");
        if (number == null) return false;
        var path = "/tmp/.X11-unix/X" + number;
        return File.Exists(path) && X11Answers(path, timeout);
    }

    /// <summary>
    /// True when the X server listening at <paramref name="socketPath"/> accepts a connection
    /// without authorisation within <paramref name="timeout"/>. Through the C library's own socket
    /// calls: .NET's sockets took about 15 ms of the game's start to set themselves up for this
    /// one exchange (their first use loads and compiles a good deal).
    /// </summary>
    internal static unsafe bool X11Answers(string socketPath, TimeSpan timeout)
    {
        var path = Encoding.UTF8.GetBytes(socketPath);
        const int PathRoom = 108; // sockaddr_un's sun_path
        if (path.Length >= PathRoom) return false;
        int fd = -1;
        try
        {
            fd = socket(AfUnix, SockStream | SockCloexec, 0);
            if (fd < 0) return false;
            long ms = (long)Math.Clamp(timeout.TotalMilliseconds, 1, 2000);
            var wait = new TimeVal { seconds = ms / 1000, microseconds = ms % 1000 * 1000 };
            // The waits apply to the connection, the greeting and the answer alike.
            if (setsockopt(fd, SolSocket, SoRcvTimeo, &wait, (uint)sizeof(TimeVal)) != 0) return false;
            if (setsockopt(fd, SolSocket, SoSndTimeo, &wait, (uint)sizeof(TimeVal)) != 0) return false;
            byte* address = stackalloc byte[2 + PathRoom];
            new Span<byte>(address, 2 + PathRoom).Clear();
            *(ushort*)address = AfUnix;
            path.CopyTo(new Span<byte>(address + 2, PathRoom));
            if (connect(fd, address, (uint)(2 + path.Length + 1)) != 0) return false;
            // Connection set-up: little-endian, protocol 11.0, no authorisation.
            byte* hello = stackalloc byte[12] { (byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
            if (send(fd, hello, 12, MsgNoSignal) != 12) return false;
            byte reply = 0;
            return recv(fd, &reply, 1, 0) == 1 && reply == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; } // not glibc: SDL is asked
        finally
        {
            if (fd >= 0) _ = close(fd);
        }
    }

    const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000, SolSocket = 1, SoRcvTimeo = 20, SoSndTimeo = 21, MsgNoSignal = 0x4000;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeVal
    {
        public long seconds, microseconds;
    }

    // Plain imports (no generated code): numbers and pointers.
    [DllImport("libc", EntryPoint = "socket")]
    static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "setsockopt")]
    static extern unsafe int setsockopt(int fd, int level, int name, void* value, uint length);

    [DllImport("libc", EntryPoint = "connect")]
    static extern unsafe int connect(int fd, byte* address, uint length);

    [DllImport("libc", EntryPoint = "send")]
    static extern unsafe nint send(int fd, byte* data, nuint length, int flags);

    [DllImport("libc", EntryPoint = "recv")]
    static extern unsafe nint recv(int fd, byte* data, nuint length, int flags);

    [DllImport("libc", EntryPoint = "close")]
    static extern int close(int fd);

    /// <summary>The display number of ":N", ":N.S" or "unix:N[.S]"; null for any other form (a host, a path).</summary>
    internal static string? LocalDisplayNumber(string display)
    {
        if (display.StartsWith("unix:", StringComparison.Ordinal)) display = display[4..];
        if (!display.StartsWith(':')) return null;
        var rest = display[1..];
        int dot = rest.IndexOf('.');
        var number = dot < 0 ? rest : rest[..dot];
        var screen = dot < 0 ? "0" : rest[(dot + 1)..];
        static bool Digits(string t, int max) => t.Length > 0 && t.Length <= max && t.All(char.IsAsciiDigit);
        return Digits(number, 4) && Digits(screen, 3) ? number : null;
    }
}
