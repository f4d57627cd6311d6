namespace Zorbel.SceneBuilder;

/// <summary>Scales that give a built sprite a chosen size in world units.</summary>
public static class SpriteFit
{
    /// <summary>Uniform scale giving the sprite the width w (or height h if that is smaller); 1 if it is missing.</summary>
    public static float Within(BuildContext ctx, string sprite, float w, float h)
    {
        var (sw, sh) = ctx.SpriteSize(sprite);
        if (sw <= 0 || sh <= 0) return 1f;
        return MathF.Min(w / sw, h / sh);
    }

    /// <summary>Uniform scale making the sprite cover a w × h area; 1 if it is missing.</summary>
    public static float Cover(BuildContext ctx, string sprite, float w, float h)
    {
        var (sw, sh) = ctx.SpriteSize(sprite);
        if (sw <= 0 || sh <= 0) return 1f;
        return MathF.Max(w / sw, h / sh);
    }

    /// <summary>World size of the sprite at the given uniform scale ((1, 1) if it is missing).</summary>
    public static (float w, float h) Size(BuildContext ctx, string sprite, float scale)
    {
        var (sw, sh) = ctx.SpriteSize(sprite);
        if (sw <= 0 || sh <= 0) return (scale, scale);
        return (sw * scale, sh * scale);
    }

    /// <summary>The music object that survives scene loads; every scene with one brings a copy that removes itself.</summary>
    public static SceneObject Song() =>
        new SceneObject("song")
            .With("AudioSource", ("clip", "music/theme"), ("loop", true), ("playOnAwake", true), ("volume", 0.5f), ("group", "Music"))
            .With("MusicScript");
}
