using System.Net.Sockets;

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
        if (!File.Exists(path)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            int ms = (int)Math.Clamp(timeout.TotalMilliseconds, 1, 2000);
            socket.SendTimeout = ms;
            socket.ReceiveTimeout = ms;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            // Connection set-up: little-endian, protocol 11.0, no authorisation.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            var reply = new byte[1];
            return socket.Receive(reply) == 1 && reply[0] == 1;
        }
        catch (Exception) { return false; }
    }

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
