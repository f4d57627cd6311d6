namespace Zorbel.Engine;

public sealed partial class TextRenderer
{
    string? _seenText, _seenFont;
    float _seenSize, _seenSpacing;
    Color _seenColor;
    TextAlignment _seenAlignment;

    internal override bool NoteLook(int slot)
    {
        bool changed = base.NoteLook(slot);
        if (!changed && (object)text == _seenText && (object)font == _seenFont && size == _seenSize && lineSpacing == _seenSpacing
            && color == _seenColor && alignment == _seenAlignment) return false;
        _seenText = text; _seenFont = font; _seenSize = size; _seenSpacing = lineSpacing; _seenColor = color; _seenAlignment = alignment;
        return true;
    }
}
