using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The window destroyed under the game (another program destroying it, as `xdotool
/// windowclose` does): the display's errors about it would end the program with Xlib's default
/// handler, exit code 1 and a dump of the failed request. With this handler they are said once,
/// in one line, and the game ends as if closed (exit code 0).
/// </summary>
internal static unsafe class WindowGone
{
    static int _seen, _othersSaid;

    /// <summary>True once the display has said the game's window or its drawing surface is gone.</summary>
    public static bool seen => Volatile.Read(ref _seen) != 0;

    /// <summary>Takes the display's errors from now on (X11 only; elsewhere nothing happens).</summary>
    public static void Watch()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)set)(&OnError);
    }

    // XErrorEvent: type (0), display (8), resource id (16), serial (24), error code (32), request code (33), minor code (34).
    const int BadWindow = 3, BadDrawable = 9, FirstExtensionError = 128;

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr error)
    {
        try
        {
            var e = (byte*)error;
            int code = e[32], request = e[33];
            if (code is BadWindow or BadDrawable || code >= FirstExtensionError)
            {
                if (Interlocked.Exchange(ref _seen, 1) == 0)
                    Log.Write($"[warn] the window was destroyed under the game (display error {code}, request {request}); the game ends");
            }
            else if (Interlocked.Increment(ref _othersSaid) == 1)
                Log.Write($"[warn] the display reported error {code} (request {request}); the game goes on");
        }
        catch (Exception) { }
        return 0;
    }
}
