namespace Zorbel.Engine;

/// <summary>
/// The limits a package from the network keeps to, checked before anything is unpacked or read
/// as a scene; and the budgets of what its scenes may ask of the game once loaded, so that a
/// package that passes cannot freeze a frame or fill the memory. A package over any of them does
/// not open: its request fails, as a failed download does.
/// </summary>
public static class PackageLimits
{
    public const long MaxPackageBytes = 32L * 1024 * 1024;
    public const int MaxEntries = 1000;
    public const long MaxUnpackedBytes = 128L * 1024 * 1024;
    public const int MaxRatio = 100;
    public const int MaxManifestBytes = 256 * 1024;
    /// <summary>A scene file of a package (the more-games scene is 5 KB; one at every budget's limit under 1 MB), refused from its size before it is read.</summary>
    public const int MaxSceneBytes = 1024 * 1024;

    // ---- budgets: what the scenes of one package may create, over all its scenes ----

    /// <summary>Objects, children included.</summary>
    public const int MaxObjects = 500;
    /// <summary>Sprite renderers.</summary>
    public const int MaxSprites = 250;
    /// <summary>Particle systems, and the particles they may hold at once (their <c>maxParticles</c> summed).</summary>
    public const int MaxParticleSystems = 16;
    public const int MaxParticles = 4000;
    /// <summary>Different text sizes (font and size), each of which the renderer rasterises apart.</summary>
    public const int MaxTextSizes = 8;
    /// <summary>Pixels of the glyphs the texts need, each different character at each size once, at their size in a 1920 × 1080 window.</summary>
    public const long MaxGlyphPixels = 4L * 1024 * 1024;
    /// <summary>Decoded pixels of all the package's pictures together, from their headers (four bytes each once decoded).</summary>
    public const long MaxPicturePixels = 64L * 1024 * 1024;
    /// <summary>A camera's half height in world units: a scene of a package shows something (none of the game's is outside it).</summary>
    public const float MinCameraSize = 1f, MaxCameraSize = 100f;
    /// <summary>
    /// Where a downloaded scene must lead back to, and the picture of the home button the engine
    /// lays over one that has no working way there.
    /// </summary>
    public const string HomeScene = "Main", HomePicture = "ui/home";
    /// <summary>
    /// A downloaded scene's objects lie at least this far in front of its camera and are drawn in
    /// orders up to this one, so that the engine's home button (order 900, 1.5 units from the
    /// camera) and the grown-ups' card (order 1000, 1 unit from it) always draw over them and take
    /// the presses there.
    /// </summary>
    public const float NearestToCamera = 2f;
    public const int MaxSortingOrder = 899;
    /// <summary>The largest coordinate or scale any object may have.</summary>
    public const float MaxCoordinate = 1e6f;
}
