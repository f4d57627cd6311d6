using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// One thing a frame draws, as the sprite batch takes it (window pixels, y down), with the window
/// pixels it can touch. Two frames whose commands are the same at a place drew the same pixels
/// there, whichever objects asked for them.
/// </summary>
internal struct DrawCommand
{
    /// <summary>The picture (sprites), or null for a text.</summary>
    public Texture? texture;
    /// <summary>The picture on the graphics device when the frame was drawn (null: not drawn, not ready).</summary>
    public Texture2D? gpu;
    public XVector2 position, origin, scale;
    /// <summary>Radians, clockwise on screen (the batch's sense).</summary>
    public float rotation;
    public XColor tint;
    public SpriteEffects effects;
    /// <summary>A text: its renderer and what it showed (the text is read again only when drawn).</summary>
    public TextRenderer? textRenderer;
    public string? text, font;
    public int textPixels;
    public float lineSpacing;
    public TextAlignment alignment;
    /// <summary>Window pixels the command can touch: left, top (inclusive), right, bottom (exclusive), within the view.</summary>
    public PixelBox bounds;

    /// <summary>True when both draw exactly the same pixels.</summary>
    public readonly bool Same(in DrawCommand o) =>
        ReferenceEquals(texture, o.texture) && ReferenceEquals(gpu, o.gpu) && position == o.position && origin == o.origin
        && scale == o.scale && rotation == o.rotation && tint == o.tint && effects == o.effects
        && ReferenceEquals(textRenderer, o.textRenderer) && ReferenceEquals(text, o.text) && ReferenceEquals(font, o.font)
        && textPixels == o.textPixels && lineSpacing == o.lineSpacing && alignment == o.alignment;
}
