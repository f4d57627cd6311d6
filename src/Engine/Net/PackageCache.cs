using System.Security.Cryptography;
using System.Text;

namespace Zorbel.Engine;

/// <summary>
/// The digest of each cached package, recorded beside it (<c>….pkg.sha256</c>) when it is
/// downloaded and checked before every use: a file put in its place, damaged or swapped for
/// another valid package, does not match and is downloaded again.
/// </summary>
internal static class PackageCache
{
    /// <summary>True when the file's SHA-256 is the one recorded for it.</summary>
    internal static bool Matches(string file, string digestFile)
    {
        if (!File.Exists(file) || !File.Exists(digestFile)) return false;
        var recorded = Encoding.ASCII.GetString(RegularFile.ReadAllBytes(digestFile, 128)).Trim();
        using var f = RegularFile.OpenRead(file, 1 << 16);
        if (f.Length > PackageLimits.MaxPackageBytes) return false;
        var digest = Convert.ToHexStringLower(SHA256.HashData(f));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(digest), Encoding.ASCII.GetBytes(recorded));
    }

    /// <summary>Records the digest of the bytes downloaded, through a temporary file renamed into place.</summary>
    internal static void Record(string digestFile, byte[] bytes)
    {
        var temp = $"{digestFile}.{Guid.NewGuid():N}.part";
        try
        {
            File.WriteAllText(temp, Convert.ToHexStringLower(SHA256.HashData(bytes)) + "\n");
            File.Move(temp, digestFile, overwrite: true);
        }
        finally { if (File.Exists(temp)) File.Delete(temp); }
    }
}
