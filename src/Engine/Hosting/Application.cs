namespace Zorbel.Engine;

/// <summary>What a host window can be asked to do: leave full screen, close.</summary>
public interface IApplicationHost
{
    bool isFullScreen { get; }
    void LeaveFullScreen();
    void Quit();
}

/// <summary>
/// The program around the game: full screen, closing, and the one key the game listens to.
/// Keys do nothing in play except F11 (the host toggles full screen) and Escape, which calls
/// <see cref="onEscape"/> (the game decides; without a handler Escape does nothing). Closing the
/// window through the window manager is the host's and always ends the game at once.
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

    /// <summary>The host saw Escape go down.</summary>
    public static void PressEscape()
    {
        try { onEscape?.Invoke(); }
        catch (Exception e) { Log.Once("escape|" + e.GetType().Name, $"[error] Escape: {e}"); }
    }
}
