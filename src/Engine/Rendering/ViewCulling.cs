using System.Numerics;

namespace Zorbel.Engine;

/// <summary>Which sprites a frame can leave out: those whose picture cannot reach the view.</summary>
internal static class ViewCulling
{
    /// <summary>
    /// True when a sprite placed with its pivot at window pixel (x, y) (y down), its picture scaled
    /// by <paramref name="pixelScale"/> window pixels per picture pixel, lies wholly outside the view
    /// rectangle (left, top, width, height in window pixels) at any rotation: the test uses the
    /// circle around the pivot that holds the whole picture.
    /// </summary>
    internal static bool Outside(Sprite sprite, float x, float y, Vector2 pixelScale, (float left, float top, float width, float height) view)
    {
        float w = sprite.texture.width * MathF.Abs(pixelScale.X), h = sprite.texture.height * MathF.Abs(pixelScale.Y);
        float px = MathF.Max(sprite.pivot.X, 1f - sprite.pivot.X) * w, py = MathF.Max(sprite.pivot.Y, 1f - sprite.pivot.Y) * h;
        float r = MathF.Sqrt(px * px + py * py) + 1f;
        return x + r < view.left || x - r > view.left + view.width || y + r < view.top || y - r > view.top + view.height;
    }
}
