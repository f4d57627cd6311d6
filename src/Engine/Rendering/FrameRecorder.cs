using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// Turns a world's live renderers into the frame's <see cref="DrawCommand"/>s through its main
/// camera's <see cref="ViewMapping"/>, in <see cref="DrawOrder"/>. Sprites that cannot reach the
/// view are left out (<see cref="ViewCulling"/>), and the frame starts at the last opaque, unturned
/// sprite that covers the whole view (the title's backdrop hides the menu under it). Needs no
/// graphics device: the window draws the commands, tests read them.
/// </summary>
internal sealed class FrameRecorder : IDrawContext
{
    readonly List<Renderer> _drawList = new();
    List<DrawCommand>? _into;
    Action<Texture>? _check;
    ViewMapping _map;
    PixelBox _view;

    /// <summary>The mapping of the last recorded frame.</summary>
    internal ViewMapping map => _map;
    /// <summary>The view of the last recorded frame in window pixels.</summary>
    internal PixelBox view => _view;

    /// <summary>
    /// Records the world's frame into <paramref name="into"/> (cleared first); false when there is
    /// nothing to draw but the letterbox (no camera, no view). With <paramref name="check"/>, each
    /// picture the frame shows is handed to it instead and nothing is recorded.
    /// </summary>
    internal bool Record(IRenderWorld w, List<DrawCommand>? into, Action<Texture>? check = null)
    {
        into?.Clear();
        var cam = w.mainCamera;
        if (cam == null) return false;
        _map = new ViewMapping(cam, w.screenWidth, w.screenHeight);
        if (!_map.visible) return false;
        var v = _map.windowView;
        _view = new PixelBox((int)v.left, (int)v.top, (int)v.left + (int)v.width, (int)v.top + (int)v.height);
        DrawOrder.Sort(w.renderers, _drawList);
        _into = into;
        _check = check;
        try
        {
            for (int i = FirstShown(_drawList); i < _drawList.Count; i++)
            {
                try { _drawList[i].Draw(this); }
                catch (Exception e) { Log.CallbackFailed(_drawList[i], "Draw", e); }
            }
        }
        finally { _into = null; _check = null; _drawList.Clear(); }
        return true;
    }

    /// <summary>
    /// Where drawing can begin in the sorted list: an opaque, unturned sprite that covers the whole
    /// view hides everything drawn before it (the title's backdrop over the menu), so drawing starts
    /// with the last such sprite.
    /// </summary>
    int FirstShown(List<Renderer> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
            if (list[i] is SpriteRenderer sr && CoversView(sr)) return i;
        return 0;
    }

    bool CoversView(SpriteRenderer sr)
    {
        var sprite = sr.sprite;
        if (sprite == null || !sprite.texture.isOpaque) return false;
        if ((sr.color * sr.sharedMaterial.color).a < 1f) return false;
        var t = sr.transform;
        if (t.rotation % 360f != 0f) return false;
        var s = t.lossyScale;
        var k = sprite.PixelScale(_map.pixelsPerUnit);
        float w = sprite.texture.width * MathF.Abs(s.X) * k.X, h = sprite.texture.height * MathF.Abs(s.Y) * k.Y;
        var at = _map.WorldToWindow(t.position);
        bool mirrorX = (s.X < 0) ^ sr.flipX, mirrorY = (s.Y < 0) ^ sr.flipY;
        float left = at.X - (mirrorX ? 1f - sprite.pivot.X : sprite.pivot.X) * w;
        float top = at.Y - (mirrorY ? sprite.pivot.Y : 1f - sprite.pivot.Y) * h;
        var v = _map.windowView;
        const float margin = 1f;
        return left <= v.left - margin && left + w >= v.left + v.width + margin && top <= v.top - margin && top + h >= v.top + v.height + margin;
    }

    /// <summary>A tint as the batch takes it: each channel held to 0..1, alpha premultiplied.</summary>
    static XColor Premultiplied(Color tint)
    {
        float a = Math.Clamp(tint.a, 0f, 1f);
        return new XColor(Math.Clamp(tint.r, 0f, 1f) * a, Math.Clamp(tint.g, 0f, 1f) * a, Math.Clamp(tint.b, 0f, 1f) * a, a);
    }

    void IDrawContext.DrawSprite(Sprite sprite, System.Numerics.Vector3 position, float rotationDegrees, System.Numerics.Vector2 scale, Color tint, bool flipX, bool flipY)
    {
        var at = _map.WorldToWindow(position);
        var k = sprite.PixelScale(_map.pixelsPerUnit);
        if (ViewCulling.Outside(sprite, at.X, at.Y, scale * k, _map.windowView)) return;
        if (_check != null) { _check(sprite.texture); return; }
        if (_into == null) return;
        var tex = sprite.texture;
        int tw = tex.width, th = tex.height;
        var effects = SpriteEffects.None;
        if ((scale.X < 0) ^ flipX) effects |= SpriteEffects.FlipHorizontally;
        if ((scale.Y < 0) ^ flipY) effects |= SpriteEffects.FlipVertically;
        var origin = new XVector2(sprite.pivot.X * tw, (1f - sprite.pivot.Y) * th);
        if ((effects & SpriteEffects.FlipHorizontally) != 0) origin.X = tw - origin.X;
        if ((effects & SpriteEffects.FlipVertically) != 0) origin.Y = th - origin.Y;
        var size = new XVector2(MathF.Abs(scale.X) * k.X, MathF.Abs(scale.Y) * k.Y);
        // The pixels the picture can touch: around the pivot, as far as its farthest corner reaches
        // (either way round, flipped or not), at any angle once it is turned.
        float px = MathF.Max(origin.X, tw - origin.X) * size.X, py = MathF.Max(origin.Y, th - origin.Y) * size.Y;
        if (rotationDegrees % 360f != 0f)
        {
            px = py = MathF.Sqrt(px * px + py * py);
            // Evenly scaled: no farther than its visible pixels reach from the pivot (a round wheel turning).
            float reach = tex.reachFromMiddle;
            if (size.X == size.Y && !float.IsNaN(reach))
            {
                float fromMiddle = MathF.Sqrt((origin.X - tw / 2f) * (origin.X - tw / 2f) + (origin.Y - th / 2f) * (origin.Y - th / 2f));
                px = py = MathF.Min(px, (reach + fromMiddle) * size.X);
            }
        }
        var bounds = PixelBox.Around(at.X - px, at.Y - py, at.X + px, at.Y + py, 2).Within(_view);
        if (bounds.empty) return;
        _into.Add(new DrawCommand
        {
            texture = tex, position = new XVector2(at.X, at.Y), origin = origin, scale = size, tint = Premultiplied(tint),
            rotation = -rotationDegrees * MathF.PI / 180f, effects = effects, bounds = bounds,
        });
    }

    void IDrawContext.DrawText(TextRenderer text, System.Numerics.Vector3 position, float lineHeight, Color tint)
    {
        if (_check != null || _into == null) return;
        int px = Math.Clamp((int)MathF.Round(lineHeight * _map.pixelsPerUnit), 4, 400);
        var at = _map.WorldToWindow(position);
        // Where a text's glyphs reach is known only to the font: a text counts as the whole view.
        _into.Add(new DrawCommand
        {
            textRenderer = text, text = text.text, font = text.font, textPixels = px, lineSpacing = text.lineSpacing,
            alignment = text.alignment, position = new XVector2(at.X, at.Y), tint = Premultiplied(tint), bounds = _view,
        });
    }
}
