namespace Zorbel.Engine;

/// <summary>
/// The limits a package from the network keeps to, checked before anything is unpacked or read
/// as a scene.
/// </summary>
public static class PackageLimits
{
    public const long MaxPackageBytes = 32L * 1024 * 1024;
    public const int MaxEntries = 1000;
    public const long MaxUnpackedBytes = 128L * 1024 * 1024;
    public const int MaxRatio = 100;
    public const int MaxManifestBytes = 256 * 1024;
}
