using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// Draws a world's live renderers through its main camera's <see cref="ViewMapping"/>: the
/// letterbox black, the backdrop colour inside the view, then the renderers in
/// <see cref="DrawOrder"/> in one sprite batch clipped to the view. Sprites that cannot reach the
/// view are left out (<see cref="ViewCulling"/>), and drawing starts at the last opaque, unturned
/// sprite that covers the whole view (the title's backdrop hides the menu under it).
/// A check pass walks the same sprites without drawing, to see that their pictures are ready.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives as long as the window's graphics device, which frees the batch with it.")]
internal sealed class SceneRenderer : IDrawContext
{
    readonly GraphicsDevice _device;
    readonly SpriteBatch _batch;
    readonly List<Renderer> _drawList = new();
    readonly Dictionary<string, FontStashSharp.FontSystem?> _fonts = new();
    IRenderWorld? _world;
    ViewMapping _map;
    /// <summary>Set during a check pass: called for each picture the frame would draw.</summary>
    Action<Texture>? _check;

    internal SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
    }

    static readonly RasterizerState ScissorOn = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    /// <summary>Draws the world's frame; the letterbox only when it has no camera.</summary>
    internal void Draw(IRenderWorld w)
    {
        _device.Clear(XColor.Black);
        if (!Take(w)) return;
        var v = _map.windowView;
        var cc = w.clearColor;
        var old = _device.Viewport;
        _device.Viewport = new Viewport((int)v.left, (int)v.top, (int)v.width, (int)v.height);
        _device.Clear(new XColor(cc.r, cc.g, cc.b, 1f));
        _device.Viewport = old;
        _device.ScissorRectangle = new Rectangle((int)v.left, (int)v.top, (int)v.width, (int)v.height);
        DrawOrder.Sort(w.renderers, _drawList);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, ScissorOn);
        DrawList();
        _batch.End();
        _drawList.Clear();
    }

    /// <summary>
    /// Walks what the frame would draw without drawing, handing each picture to
    /// <paramref name="check"/>; false when there is nothing to draw (no camera, no view).
    /// </summary>
    internal bool Check(IRenderWorld w, Action<Texture> check)
    {
        if (!Take(w)) return false;
        DrawOrder.Sort(w.renderers, _drawList);
        _check = check;
        try { DrawList(); }
        finally { _check = null; _drawList.Clear(); }
        return true;
    }

    /// <summary>Takes the world's main camera and the screen's size for this pass.</summary>
    bool Take(IRenderWorld w)
    {
        var cam = w.mainCamera;
        if (cam == null) return false;
        _map = new ViewMapping(cam, w.screenWidth, w.screenHeight);
        if (!_map.visible) return false;
        _world = w;
        return true;
    }

    void DrawList()
    {
        for (int i = FirstShown(_drawList); i < _drawList.Count; i++)
        {
            try { _drawList[i].Draw(this); }
            catch (Exception e) { Log.CallbackFailed(_drawList[i], "Draw", e); }
        }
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
        var tex = sprite.texture.Gpu(_device);
        if (tex == null) return;
        var effects = SpriteEffects.None;
        if ((scale.X < 0) ^ flipX) effects |= SpriteEffects.FlipHorizontally;
        if ((scale.Y < 0) ^ flipY) effects |= SpriteEffects.FlipVertically;
        var origin = new XVector2(sprite.pivot.X * tex.Width, (1f - sprite.pivot.Y) * tex.Height);
        if ((effects & SpriteEffects.FlipHorizontally) != 0) origin.X = tex.Width - origin.X;
        if ((effects & SpriteEffects.FlipVertically) != 0) origin.Y = tex.Height - origin.Y;
        _batch.Draw(tex, new XVector2(at.X, at.Y), null, Premultiplied(tint), -rotationDegrees * MathF.PI / 180f, origin,
            new XVector2(MathF.Abs(scale.X) * k.X, MathF.Abs(scale.Y) * k.Y), effects, 0f);
    }

    FontStashSharp.FontSystem? Font(string name)
    {
        if (_fonts.TryGetValue(name, out var f)) return f;
        f = null;
        try
        {
            // Only a font that passed its checks reaches the rasteriser.
            var checkedFont = _world!.content.Load<FontFile>(name);
            if (checkedFont != null)
            {
                f = new FontStashSharp.FontSystem();
                f.AddFont(checkedFont.data);
            }
        }
        catch (Exception e) { f = null; Log.Once("font|" + name, $"[error] the font '{name}' could not be set up ({e.GetType().Name}); its text is not drawn"); }
        _fonts[name] = f;
        return f;
    }

    void IDrawContext.DrawText(TextRenderer text, System.Numerics.Vector3 position, float lineHeight, Color tint)
    {
        if (_check != null) return;
        var fs = Font(text.font);
        if (fs == null) return;
        int px = Math.Clamp((int)MathF.Round(lineHeight * _map.pixelsPerUnit), 4, 400);
        var font = fs.GetFont(px);
        var at = _map.WorldToWindow(position);
        float x0 = at.X;
        float y = at.Y - px / 2f;
        var c = Premultiplied(tint);
        foreach (var line in text.text.Split('\n'))
        {
            var size = font.MeasureString(line);
            float x = text.alignment switch { TextAlignment.Left => x0, TextAlignment.Right => x0 - size.X, _ => x0 - size.X / 2f };
            font.DrawText(_batch, line, new XVector2(x, y), c);
            y += px * (1f + text.lineSpacing);
        }
    }
}
