using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// Before the window opens: is there a display to open it on? SDL (which MonoGame opens the window
/// with) is asked to start its video part on a worker thread; a display that does not answer
/// within the timeout counts as none, and so does a video driver that draws nowhere (SDL's
/// offscreen and dummy drivers), where the game would otherwise run invisibly for ever.
/// </summary>
public static partial class DisplayProbe
{
    const uint InitVideo = 0x20;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int InitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void QuitFn(uint flags);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr TextFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int CountFn();
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int HintFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    /// <summary>True if a window can be opened; otherwise why not, in a few words.</summary>
    public static bool CanOpenWindow(TimeSpan timeout, out string why)
    {
        why = "";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!OperatingSystem.IsLinux()) return true;
        if (LocalX11Answers(timeout)) return true;
        string? answer = null;
        var worker = new Thread(() => answer = AskSdl()) { IsBackground = true, Name = "display probe" };
        worker.Start();
        if (!worker.Join(timeout))
        {
            why = $"the display {Environment.GetEnvironmentVariable("DISPLAY")} did not answer within {timeout.TotalSeconds:F0} s";
            return false;
        }
        if (answer == null) return true;
        why = answer;
        return false;
    }

    /// <summary>Null when SDL's video starts on a real display; otherwise what went wrong.</summary>
    static string? AskSdl()
    {
        IntPtr lib = IntPtr.Zero;
        foreach (var candidate in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64", "native", "libSDL2-2.0.so.0"),
            Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
            "libSDL2-2.0.so.0",
        })
            if (NativeLibrary.TryLoad(candidate, out lib)) break;
        if (lib == IntPtr.Zero) return null; // no SDL to ask: let MonoGame try
        try
        {
            var init = Marshal.GetDelegateForFunctionPointer<InitFn>(NativeLibrary.GetExport(lib, "SDL_Init"));
            var quit = Marshal.GetDelegateForFunctionPointer<QuitFn>(NativeLibrary.GetExport(lib, "SDL_QuitSubSystem"));
            var error = Marshal.GetDelegateForFunctionPointer<TextFn>(NativeLibrary.GetExport(lib, "SDL_GetError"));
            var driver = Marshal.GetDelegateForFunctionPointer<TextFn>(NativeLibrary.GetExport(lib, "SDL_GetCurrentVideoDriver"));
            var displays = Marshal.GetDelegateForFunctionPointer<CountFn>(NativeLibrary.GetExport(lib, "SDL_GetNumVideoDisplays"));
            // Without a Wayland session X11 is the only display there can be: asking for it alone
            // keeps the other drivers from trying (and printing their own complaints) when it fails.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                Marshal.GetDelegateForFunctionPointer<HintFn>(NativeLibrary.GetExport(lib, "SDL_SetHint"))("SDL_VIDEODRIVER", "x11");
            if (init(InitVideo) != 0)
                return $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' could not be opened: {Marshal.PtrToStringUTF8(error()) ?? "no reason given"}";
            try
            {
                var name = Marshal.PtrToStringUTF8(driver()) ?? "";
                if (name is "offscreen" or "dummy" or "evdev" or "")
                    return $"the display '{Environment.GetEnvironmentVariable("DISPLAY")}' could not be reached; only SDL's '{name}' video driver started, which shows nothing";
                if (displays() < 1) return "the video system found no screen";
                return null;
            }
            finally { quit(InitVideo); }
        }
        catch (Exception e) { return e is EntryPointNotFoundException ? null : $"the video system could not be asked ({e.GetType().Name})"; }
    }
}
