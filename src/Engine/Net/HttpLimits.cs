namespace Zorbel.Engine;

/// <summary>
/// The limits every request keeps to. They are settings so that a test can shorten the waits;
/// the game never changes them.
/// </summary>
public static class HttpLimits
{
    // The defaults come first: static fields are set in the order they are written.
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);
    public const int DefaultMaxRedirects = 3;
    public const int DefaultTextBodyCap = 64 * 1024;
    public const int DefaultPictureBodyCap = 4 * 1024 * 1024;
    public const int DefaultMaxPictureSide = 4096;

    /// <summary>Longest wait for the connection to the server.</summary>
    public static TimeSpan connectTimeout { get; set; } = DefaultConnectTimeout;
    /// <summary>Longest time a whole request may take, redirects and a slowly arriving body included.</summary>
    public static TimeSpan requestTimeout { get; set; } = DefaultRequestTimeout;
    /// <summary>Redirects followed at most, and only to http or https addresses.</summary>
    public static int maxRedirects { get; set; } = DefaultMaxRedirects;
    /// <summary>Largest body of a text request (a settings file).</summary>
    public static int textBodyCap { get; set; } = DefaultTextBodyCap;
    /// <summary>Largest body of a picture request.</summary>
    public static int pictureBodyCap { get; set; } = DefaultPictureBodyCap;
    /// <summary>Largest width and height of a downloaded picture.</summary>
    public static int maxPictureSide { get; set; } = DefaultMaxPictureSide;

    /// <summary>Puts every limit back to its default (tests call it after shortening one).</summary>
    public static void Reset()
    {
        connectTimeout = DefaultConnectTimeout;
        requestTimeout = DefaultRequestTimeout;
        maxRedirects = DefaultMaxRedirects;
        textBodyCap = DefaultTextBodyCap;
        pictureBodyCap = DefaultPictureBodyCap;
        maxPictureSide = DefaultMaxPictureSide;
    }
}
