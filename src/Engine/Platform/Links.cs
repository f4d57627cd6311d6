namespace Zorbel.Engine;

/// <summary>Opening links: only absolute http, https, mailto and market addresses get through.</summary>
public static class Links
{
    static readonly string[] Schemes = ["http", "https", "mailto", "market"];

    /// <summary>True if the link may be handed to the opener.</summary>
    public static bool IsSafe(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 4096) return false;
        foreach (char ch in url)
        {
            // Anything a link would carry percent-encoded: white space, controls, quotes, shell
            // punctuation and backslashes mean the text is not a plain address.
            if (ch <= ' ' || ch == 0x7F || ch > 0x7E || "\"'`;<>\\|{}^".Contains(ch)) return false;
        }
        int colon = url.IndexOf(':');
        if (colon <= 0) return false;
        var scheme = url.Substring(0, colon).ToLowerInvariant();
        if (Array.IndexOf(Schemes, scheme) < 0) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (scheme is "http" or "https") return uri.Host.Length > 0 && url.StartsWith(scheme + "://", StringComparison.OrdinalIgnoreCase);
        return url.Length > colon + 1;
    }

    /// <summary>
    /// Opens the link if it is safe and <see cref="LinkRules"/> let it through (one every few
    /// seconds; mail links keep only subject and body); each refusal is logged once with its
    /// reason. Returns whether it was handed on.
    /// </summary>
    public static bool Open(string? url)
    {
        // Spaces around a link (a settings field written "ad, http://...") are not part of it.
        url = url?.Trim(' ', '\t');
        if (!IsSafe(url))
        {
            var shown = url == null ? "(none)" : url.Length > 80 ? url[..80] + "..." : url;
            LinkRules.Refused("unsafe|" + url, $"a link was refused: '{shown}' is not an absolute http, https, mailto or market address of plain characters");
            return false;
        }
        var admitted = LinkRules.Admit(url!);
        if (admitted == null) return false;
        Platform.linkOpener.Open(admitted);
        return true;
    }
}
