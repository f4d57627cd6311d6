using System.Diagnostics;
using System.Text;

namespace Zorbel.Engine;

/// <summary>
/// What a link that passed the address check must still meet before it goes out: at most one
/// link every <see cref="MinSecondsBetween"/> seconds (a hammering finger opens one, the rest are
/// dropped), and a mail link carries only a subject and a body (cc, bcc, attach and any other
/// field are dropped, whether they came from the network or a setting). Each refusal is logged
/// once with its reason.
/// </summary>
public static class LinkRules
{
    public const double MinSecondsBetween = 3.0;

    static readonly double TicksPerSecond = Stopwatch.Frequency;
    /// <summary>Seconds on a clock that only moves forward; tests set their own.</summary>
    public static Func<double> clock { get; set; } = RealClock;
    static double? _lastOpened;
    static readonly object _lock = new();

    static double RealClock() => Stopwatch.GetTimestamp() / TicksPerSecond;

    /// <summary>
    /// The link as it may go out, or null when it is refused (too soon after the last one). A
    /// link let through counts as opened.
    /// </summary>
    public static string? Admit(string url)
    {
        lock (_lock)
        {
            double now = clock();
            if (_lastOpened is double last && now - last < MinSecondsBetween)
            {
                Refused("rate", $"a link was dropped: one was opened less than {MinSecondsBetween:F0} s before");
                return null;
            }
            var cleaned = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? CleanMail(url) : url;
            _lastOpened = now;
            return cleaned;
        }
    }

    /// <summary>A mail link with only its address, subject and body: every other field is dropped (logged once per field name).</summary>
    public static string CleanMail(string url)
    {
        int fragment = url.IndexOf('#');
        if (fragment >= 0)
        {
            Refused("mail-fragment", "a mail link's '#' part was dropped");
            url = url[..fragment];
        }
        int q = url.IndexOf('?');
        if (q < 0) return url;
        var kept = new StringBuilder(url, 0, q, url.Length);
        char sep = '?';
        // Fields are split at '&' and at a further '?' too: an address setting that carries its own
        // "?attach=..." must not swallow the subject that follows it.
        foreach (var field in url[(q + 1)..].Split('&', '?'))
        {
            if (field.Length == 0) continue;
            int eq = field.IndexOf('=');
            string key;
            try { key = Uri.UnescapeDataString(eq < 0 ? field : field[..eq]).Trim().ToLowerInvariant(); }
            catch (Exception) { key = field; }
            if (key is "subject" or "body")
            {
                kept.Append(sep).Append(field);
                sep = '&';
            }
            else Refused("mail-field|" + key, $"a mail link's field '{Shorten(key)}' was dropped (only subject and body are kept)");
        }
        return kept.ToString();
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>Logs a refusal once for each distinct reason.</summary>
    internal static void Refused(string key, string message) => Log.Once("link|" + key, "[warn] " + message);

    /// <summary>Forgets the last link opened and puts the real clock back.</summary>
    public static void Reset()
    {
        lock (_lock)
        {
            _lastOpened = null;
            clock = RealClock;
        }
    }
}
