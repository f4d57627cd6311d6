namespace Zorbel;

/// <summary>
/// The buttons that leave the game or change what the grown-ups chose, and what the check's card
/// says each one is about to do. The child's own buttons (vehicles, pages, the drive, the words,
/// home, the about page) are not among them and never ask.
/// </summary>
public static class WaysOut
{
    /// <summary>What the more-games button is about to do: open the maker's adverts.</summary>
    public const string MoreGames = "see our other games";

    /// <summary>What a button of that name is about to do, or null when it is the child's own.</summary>
    public static string? Purpose(string buttonName) => buttonName switch
    {
        "music" => "switch the music",
        "rating" or "rate" or "btnRate" => "rate Zorbel",
        "share" => "share Zorbel",
        "About_Zorbel" => "see Zorbel in the store",
        "email" => "write to us",
        "amazon" => "visit our shop",
        _ => Settings.OtherTitleStorePage(buttonName) != null ? "see our other game" : null,
    };

    /// <summary>Runs the button's action, behind the grown-ups' check when the button is a way out.</summary>
    public static void Press(string buttonName, Action action)
    {
        var purpose = Purpose(buttonName);
        if (purpose == null) action();
        else ParentalGate.Ask(purpose, action);
    }
}
