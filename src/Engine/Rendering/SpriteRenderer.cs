using System.Numerics;

namespace Zorbel.Engine;

/// <summary>Draws a sprite at the object's place with a tint and a material colour.</summary>
public sealed partial class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;

    /// <summary>Size of the drawn picture in world units (object scale included).</summary>
    public Vector2 worldSize
    {
        get
        {
            if (sprite == null) return Vector2.Zero;
            var s = transform.lossyScale;
            return sprite.size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override void Draw(IDrawContext ctx)
    {
        if (sprite == null) return;
        var tint = color * sharedMaterial.color;
        if (tint.a <= 0) return;
        var t = transform;
        var s = t.lossyScale;
        ctx.DrawSprite(sprite, t.position, t.rotation, new Vector2(s.X, s.Y), tint, flipX, flipY);
    }
}
