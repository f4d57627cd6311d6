using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// What the grown-ups' corner sets up when the program starts: the voices heard above the music
/// (the spoken letters and words, the siren), and Escape and F11 in full screen behind the
/// grown-ups' check.
/// </summary>
public static class GrownUps
{
    public static void Install()
    {
        AudioMix.isVoiceClip = IsVoice;
        Application.onEscape = Escape;
        Application.onCloseRequest = CloseRequest;
        Application.onFullScreenKey = FullScreenKey;
    }

    /// <summary>The window manager's close in full screen (Alt+F4, a toddler's mashing) asks the grown-ups before the game ends.</summary>
    static void CloseRequest() => ParentalGate.Ask("close Zorbel", Application.Quit);

    /// <summary>Spoken letters ("letters/s_letter_b", "letters/de/s_letter_b"), spoken words ("letters/s_word_bee") and the siren.</summary>
    public static bool IsVoice(string clip) =>
        clip.StartsWith("letters/", StringComparison.Ordinal) && clip.Contains("/s_", StringComparison.Ordinal) || clip == "siren";

    /// <summary>
    /// Escape asks the grown-ups before it leaves full screen or closes the game; on an open card
    /// it closes the card.
    /// </summary>
    static void Escape()
    {
        if (ParentalGate.current != null) { ParentalGate.Dismiss(); return; }
        bool full = Application.isFullScreen;
        ParentalGate.Ask(full ? "leave full screen" : "close Zorbel", () =>
        {
            if (full) Application.LeaveFullScreen();
            else Application.Quit();
        });
    }

    /// <summary>F11 in full screen asks the grown-ups before it leaves full screen; on an open card it does nothing.</summary>
    static void FullScreenKey()
    {
        if (ParentalGate.current != null) return;
        ParentalGate.Ask("leave full screen", Application.LeaveFullScreen);
    }
}
