using System.Collections;
using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The banner whose picture and link come from the maker's web server. At start it asks for the
/// settings file; its second line that is not a comment names the picture (2nd field) and the
/// link (3rd field). The link is kept at once, the picture shown when it has arrived. A tap opens
/// the link through the platform's link check. Nothing is cached, retried or logged: on any
/// failure the banner keeps the picture the scene gave it.
/// </summary>
public class CustomBannerScript : Behaviour
{
    string urlBanner = "";

    /// <summary>The settings file's address on the maker's server.</summary>
    public static string SettingsAddress => Settings.promoServer + "/ads/setup.txt?app=zorbel";

    protected override void Start() => StartCoroutine(Check());

    IEnumerator Check()
    {
        var settings = HttpRequest.GetText(SettingsAddress);
        yield return settings;
        if (settings.failed || settings.text == null) yield break;
        var fields = BannerFields(settings.text);
        if (fields == null) yield break;
        var picture = HttpRequest.GetPicture(fields[1]);
        urlBanner = fields[2];
        yield return picture;
        if (picture.texture == null) yield break;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = Sprite.Create(picture.texture, new Vector2(0.5f, 0.5f), 100f);
    }

    /// <summary>
    /// The fields of the banner line: the text is cut at every CR and LF, empty pieces and lines
    /// starting with "//" or "#" are dropped, and the second line left is split at every comma, as
    /// it stands (no trimming). Null when there is no second line or it has fewer than three fields.
    /// </summary>
    public static string[]? BannerFields(string text)
    {
        // A byte-order mark at the start (editors on some systems write one) is not text.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        int seen = 0;
        foreach (var line in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith('#')) continue;
            if (++seen < 2) continue;
            var fields = line.Split(',');
            return fields.Length >= 3 ? fields : null;
        }
        return null;
    }

    protected override void OnPointerDown() => openBanner();

    /// <summary>The one place the banner leads out of the game.</summary>
    void openBanner()
    {
        if (urlBanner.Length == 0) return;
        var link = urlBanner;
        ParentalGate.Ask("open the banner's page", () => Platform.OpenURL(link));
    }
}
