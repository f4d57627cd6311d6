namespace Zorbel.Engine;

/// <summary>
/// The program around the game: full screen, closing, and the one key the game listens to.
/// Keys do nothing in play except F11 and Escape. F11 in a window fills the display; F11 in full
/// screen calls <see cref="onFullScreenKey"/> (the game decides; without a handler it leaves full
/// screen at once). Escape calls <see cref="onEscape"/> (without a handler Escape does nothing).
/// Closing the window through the window manager ends the game at once in a window; in full screen
/// it calls <see cref="onCloseRequest"/> when the game has one (the game then decides, as for Escape).
/// </summary>
public static class Application
{
    /// <summary>The window (or a test's stand-in); none in plain headless runs.</summary>
    public static IApplicationHost? host { get; set; }

    public static bool isFullScreen => host?.isFullScreen ?? false;
    public static void LeaveFullScreen() => host?.LeaveFullScreen();
    public static void Quit() => host?.Quit();

    /// <summary>What Escape does; called on the main thread in the frame the key goes down.</summary>
    public static Action? onEscape { get; set; }

    /// <summary>What a close request from the window manager does in full screen; called on the main thread. Without a handler the game ends at once.</summary>
    public static Action? onCloseRequest { get; set; }

    /// <summary>The host was asked to close in full screen.</summary>
    public static void RequestClose()
    {
        try
        {
            if (onCloseRequest != null) onCloseRequest();
            else Quit();
        }
        catch (Exception e) { Log.Once("close|" + e.GetType().Name, $"[error] close: {e}"); }
    }

    /// <summary>What F11 does while the game fills the display; called on the main thread in the frame the key goes down.</summary>
    public static Action? onFullScreenKey { get; set; }

    /// <summary>The host saw F11 go down in full screen; false if there is no handler and the host leaves full screen itself.</summary>
    public static bool PressFullScreenKey()
    {
        if (onFullScreenKey == null) return false;
        try { onFullScreenKey(); }
        catch (Exception e) { Log.Once("f11|" + e.GetType().Name, $"[error] F11: {e}"); }
        return true;
    }

    /// <summary>The host saw Escape go down.</summary>
    public static void PressEscape()
    {
        try { onEscape?.Invoke(); }
        catch (Exception e) { Log.Once("escape|" + e.GetType().Name, $"[error] Escape: {e}"); }
    }
}
