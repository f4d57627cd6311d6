using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Engine;

/// <summary>
/// What the kept frame (the last drawn frame, left on the device) needs of the coming one: drawn
/// whole (the first frame, a new size or view, a new backdrop colour, a device that was reset, or
/// boxes that would cover most of the view), or only the boxes where its commands differ from
/// the kept frame's (<see cref="DirtyRegion"/>; none when it is the same). Needs no device.
/// </summary>
internal sealed class KeptFrame
{
    List<DrawCommand> _kept = new(), _coming = new();
    readonly List<PixelBox> _boxes = new();
    bool _valid;
    XColor _clear;
    PixelBox _view;

    /// <summary>The coming frame's commands, to record into.</summary>
    internal List<DrawCommand> coming => _coming;
    /// <summary>The boxes to draw again when <see cref="Plan"/> said the frame need not be drawn whole.</summary>
    internal List<PixelBox> boxes => _boxes;

    /// <summary>True when the coming frame must be drawn whole; else <see cref="boxes"/> holds what to draw again.</summary>
    internal bool Plan(XColor clear, PixelBox view)
    {
        if (!_valid || clear != _clear || view != _view) { _boxes.Clear(); return true; }
        return !DirtyRegion.Find(_kept, _coming, view, _boxes);
    }

    /// <summary>The coming frame was drawn: it is the kept frame now.</summary>
    internal void Drawn(XColor clear, PixelBox view)
    {
        (_kept, _coming) = (_coming, _kept);
        _coming.Clear();
        _valid = true; _clear = clear; _view = view;
    }

    /// <summary>The kept pixels are gone (a reset device, a new target, nothing drawn): the next frame is drawn whole.</summary>
    internal void Forget() => _valid = false;
}
