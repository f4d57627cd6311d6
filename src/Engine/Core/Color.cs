/*
 * Colour arithmetic works channel by channel, alpha included, and equality compares the floats
 * exactly, so two results that differ only by rounding are unequal; hex text becomes a colour by
 * dividing each byte by 255.
 */
namespace Zorbel.Engine;

/// <summary>A colour with float channels. Nothing clamps the channels: an alpha above 1 simply draws opaque.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    /// <summary>
    /// Multiplying by white changes nothing, while two alphas of 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"({r}, {g}, {b}, {a})";

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        // Set before the early returns, so a failed parse hands back white.
        c = white;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint v)) return false;
        // Six digits carry no alpha, so they shift up a byte and gain an opaque one: "#ff8000"
        // becomes 0xFF8000FF, giving about (1, 0.502, 0, 1).
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
