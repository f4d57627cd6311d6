namespace Zorbel;

/// <summary>
/// The game's shared state: the only channel between scenes. Plain process-wide fields, read and
/// assigned directly; they start from these values in every run and are never stored.
/// </summary>
public static class General
{
    /// <summary>The title animation has still to be played in this run.</summary>
    public static bool LoadingScreen = true;
    /// <summary>Pieces of the current puzzle that sit on their outlines.</summary>
    public static int KidsScore = 0;
    /// <summary>Page counter of the main menu.</summary>
    public static int ActualMainPage = 0;
    /// <summary>Car identifier ("1" to "34") of the vehicle being played; null until one is chosen.</summary>
    public static string? ActualCar = null;
    /// <summary>Counter of puzzle starts, cycling 1, 2, 3, 0.</summary>
    public static int BannerScore = 0;
    /// <summary>Successes in this run: completed puzzles, collected coins and completed words.</summary>
    public static int HighScore = 0;
    /// <summary>The current test drive has reached the finish.</summary>
    public static bool FinishRace = false;
    /// <summary>Letters of the current word placed on their outlines.</summary>
    public static int WordsHits = 0;
    /// <summary>Index of the current word in the word list.</summary>
    public static int WordsCurrentWord = 0;
    /// <summary>Number of letters in the current word.</summary>
    public static int WordsCurrentWordLength = 0;
    /// <summary>Remembered local x of the menu strip "Cube"; 1000 is the first page.</summary>
    public static float MenuPositionX = 1000.0f;

    /// <summary>Puts every field back to its value at program start (tests start each run fresh).</summary>
    internal static void ResetForNewRun()
    {
        LoadingScreen = true;
        KidsScore = 0;
        ActualMainPage = 0;
        ActualCar = null;
        BannerScore = 0;
        HighScore = 0;
        FinishRace = false;
        WordsHits = 0;
        WordsCurrentWord = 0;
        WordsCurrentWordLength = 0;
        MenuPositionX = 1000.0f;
        Language.ResetForNewRun();
    }
}
