/*
 * Extends the base look comparison with sprite, colour and flips, remembered for the next call.
 */
namespace Zorbel.Engine;

public sealed partial class SpriteRenderer
{
    Sprite? _seenSprite;
    Color _seenColor;
    bool _seenFlipX, _seenFlipY;

    internal override bool NoteLook(int slot)
    {
        // Runs before the sprite checks because the base also stores its slot, order and material
        // here.
        bool changed = base.NoteLook(slot);
        if (!changed && sprite == _seenSprite && color == _seenColor && flipX == _seenFlipX && flipY == _seenFlipY) return false;
        _seenSprite = sprite; _seenColor = color; _seenFlipX = flipX; _seenFlipY = flipY;
        return true;
    }
}
