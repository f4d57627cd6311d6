using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The buttons of the downloaded more-games scene, by their object's name: the home button, the
/// rate button, the popup's buttons, and the game tiles (named by the game's store package
/// identifier). A tile or the rate button puts an identifier into the popup's "result_11" and
/// opens the popup; "result_11" opens that store page, "result_9" and "result_15" close it.
/// </summary>
public class MoreGamesScript : Behaviour, IWayHome
{
    /// <summary>The scene the home button loads.</summary>
    public string MainScene = "Main";
    /// <summary>On "result_11": the package identifier whose store page it opens.</summary>
    public string OpenUrl = "";
    /// <summary>On "result_11": a grown-up passed the check to open the popup, so its store button goes straight on.</summary>
    internal bool grownUpChose;

    const string Popup = "MoreGames_nav_menu";

    /// <summary>The home button leads to <see cref="MainScene"/>; the others lead to no scene.</summary>
    string? IWayHome.wayHome => gameObject.name == "MoreGames_home_green" ? MainScene : null;

    /// <summary>
    /// The scene a grown-up opened through the more-games button's card: during that visit its
    /// tiles and rate button act without a second card. The button clears it whenever its scene
    /// starts, so the next visit asks again.
    /// </summary>
    internal static string? passedVisit;

    static bool visitPassed => passedVisit != null && Scenes.activeSceneName == passedVisit;

    /// <summary>Runs a way to the store behind the card, or at once in a visit the grown-ups opened.</summary>
    static void Ask(string purpose, Action action)
    {
        if (visitPassed) action();
        else ParentalGate.Ask(purpose, action);
    }

    protected override void OnPointerDown()
    {
        switch (gameObject.name)
        {
            case "MoreGames_home_green":
                Scenes.LoadScene(MainScene);
                return;
            case "btnRate":
                Ask("rate Zorbel", () => { showPopup(true); setChoice(Platform.packageIdentifier); });
                return;
            case "result_9":
                showPopup(false);
                return;
            case "result_11":
                // Reached through a tile or the rate button, the check was passed already; a popup
                // that was open without that asks here.
                if (grownUpChose || !ParentalGate.isOn || visitPassed) { showPopup(false); openStore(); }
                else ParentalGate.Ask("see this game in the store", () => { showPopup(false); openStore(); });
                return;
            case "result_15":
                showPopup(false);
                return;
            default:
                Ask("see this game in the store", () => { showPopup(true); setChoice(gameObject.name); });
                return;
        }
    }

    static void showPopup(bool shown)
    {
        var popup = GameObject.Find(Popup);
        if (popup != null) popup.transform.localScale = shown ? new Vector3(45f, 45f, 45f) : Vector3.Zero;
        if (!shown && GameObject.Find("result_11")?.GetComponent<MoreGamesScript>() is { } store) store.grownUpChose = false;
    }

    static void setChoice(string identifier)
    {
        var store = GameObject.Find("result_11")?.GetComponent<MoreGamesScript>();
        if (store == null) return;
        store.OpenUrl = identifier;
        store.grownUpChose = true;
    }

    /// <summary>The one place this scene leads out of the game: the store page of the chosen identifier.</summary>
    void openStore()
    {
        // Names come from a downloaded scene: only a plain package identifier (or none) is put into the link.
        if (OpenUrl.Length > 0 && !IsPackageIdentifier(OpenUrl)) return;
        Platform.OpenURL(Settings.StorePage(OpenUrl));
    }

    /// <summary>Letters, digits and underscores in parts joined by single dots (at least two parts), at most 100 characters.</summary>
    public static bool IsPackageIdentifier(string s)
    {
        if (s.Length == 0 || s.Length > 100 || !s.Contains('.')) return false;
        foreach (var part in s.Split('.'))
        {
            if (part.Length == 0) return false;
            foreach (var c in part)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }
}
