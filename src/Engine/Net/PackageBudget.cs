using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// What the scenes of a package ask of the game, counted from their files before anything is
/// created, against the budgets of <see cref="PackageLimits"/>; and whether each scene can be
/// seen at all (a camera of a sane size, coordinates that are numbers).
/// </summary>
internal sealed class PackageBudget
{
    int _objects, _sprites, _systems;
    long _particles, _glyphPixels;
    readonly HashSet<(string font, float size)> _textSizes = new();
    readonly HashSet<(string font, float size, int codePoint)> _glyphs = new();

    /// <summary>Counts a scene in; throws <see cref="PackageFormatException"/> at the first budget it breaks.</summary>
    internal void Add(SceneData scene, string path)
    {
        var objects = scene.Objects().ToList();
        float cameraSize = 0, cameraZ = 0;
        foreach (var o in objects)
        {
            if (!Finite(o.position) || !Finite(o.scale)) throw new PackageFormatException($"{path}: object '{o.name}' has a position or scale out of range");
            foreach (var c in o.components)
            {
                if (c.type.Name != "Camera" || !o.activeInHierarchy) continue;
                var size = c.Field("orthographicSize") is float f ? f : float.NaN;
                if (!(size >= PackageLimits.MinCameraSize && size <= PackageLimits.MaxCameraSize))
                    throw new PackageFormatException($"{path}: its camera's size {size} is outside {PackageLimits.MinCameraSize}..{PackageLimits.MaxCameraSize}");
                if (cameraSize == 0) (cameraSize, cameraZ) = (size, o.position.Z);
            }
        }
        if (cameraSize == 0) throw new PackageFormatException($"{path}: it has no active camera, so nothing of it would be seen");

        // Pixels a world unit covers in a 1920 x 1080 window.
        float pixelsPerUnit = 540f / cameraSize;
        foreach (var o in objects)
        {
            if (++_objects > PackageLimits.MaxObjects) throw Bad($"more than {PackageLimits.MaxObjects} objects");
            foreach (var c in o.components)
            {
                // What the scene shows and takes presses with stays behind the engine's home button and the grown-ups' card.
                if (c.type.Name != "Camera" && o.position.Z < cameraZ + PackageLimits.NearestToCamera)
                    throw new PackageFormatException($"{path}: object '{o.name}' is nearer the camera than {PackageLimits.NearestToCamera} units");
                if (c.Field("sortingOrder") is int order && order > PackageLimits.MaxSortingOrder)
                    throw new PackageFormatException($"{path}: object '{o.name}' is drawn in order {order}, above {PackageLimits.MaxSortingOrder}");
                switch (c.type.Name)
                {
                    case "SpriteRenderer":
                        if (++_sprites > PackageLimits.MaxSprites) throw Bad($"more than {PackageLimits.MaxSprites} sprites");
                        break;
                    case "ParticleSystem":
                        if (++_systems > PackageLimits.MaxParticleSystems) throw Bad($"more than {PackageLimits.MaxParticleSystems} particle systems");
                        _particles += Math.Max(0, c.Field("maxParticles") is int n ? n : 0);
                        if (_particles > PackageLimits.MaxParticles) throw Bad($"room for more than {PackageLimits.MaxParticles} particles");
                        break;
                    case "TextRenderer":
                        CountText(c, pixelsPerUnit * Math.Abs(o.scale.Y));
                        break;
                }
            }
        }
    }

    void CountText(SceneData.ComponentView c, float pixelsPerUnit)
    {
        var font = c.Field("font") as string ?? "";
        var size = c.Field("size") is float s ? s : 0f;
        var text = c.Field("text") as string ?? "";
        if (!float.IsFinite(size) || size < 0) throw Bad($"a text size of {size}");
        if (_textSizes.Add((font, size)) && _textSizes.Count > PackageLimits.MaxTextSizes) throw Bad($"more than {PackageLimits.MaxTextSizes} text sizes");
        // As the renderer rasterises it: whole pixels, 4 to 400.
        double px = Math.Clamp(Math.Round(size * pixelsPerUnit), 4, 400);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n' || !_glyphs.Add((font, size, rune.Value))) continue;
            _glyphPixels += (long)(px * px);
            if (_glyphPixels > PackageLimits.MaxGlyphPixels) throw Bad($"text that needs more than {PackageLimits.MaxGlyphPixels} pixels of glyphs");
        }
    }

    static bool Finite(Vector3 v) => Math.Abs(v.X) <= PackageLimits.MaxCoordinate && Math.Abs(v.Y) <= PackageLimits.MaxCoordinate && Math.Abs(v.Z) <= PackageLimits.MaxCoordinate;

    static PackageFormatException Bad(string why) => new("over its budget: " + why);
}
