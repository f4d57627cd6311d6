using System.Globalization;

namespace Zorbel.WindowTests;

public static class Fmt
{
    public static string S(double seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture) + " s";
}
