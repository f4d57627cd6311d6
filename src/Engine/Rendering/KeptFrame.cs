using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Engine;

/// <summary>How the coming frame is drawn into the kept frame.</summary>
internal enum KeptDrawing
{
    /// <summary>Only the boxes where it differs (none: it is the same).</summary>
    Boxes,
    /// <summary>All of it.</summary>
    Whole,
    /// <summary>The first part of its commands, not shown: the window shows the last frame once more.</summary>
    FirstPart,
    /// <summary>The rest of its commands over the part the last frame drew, which is the same in this one.</summary>
    RestOnTop,
}

/// <summary>
/// What the kept frame (the last drawn frame, left on the device) needs of the coming one: drawn
/// whole (the first frame, a new size or view, a new backdrop colour, a device that was reset, or
/// boxes that would cover most of the view), or only the boxes where its commands differ from
/// the kept frame's (<see cref="DirtyRegion"/>; none when it is the same). The first frame of a
/// scene may be drawn whole over two frames: the first part of its commands (about half of what
/// they cover) while the window still shows the last frame, the rest on top in the next, when the
/// first part is still the same. Needs no device.
/// </summary>
internal sealed class KeptFrame
{
    List<DrawCommand> _kept = new(), _coming = new();
    readonly List<PixelBox> _boxes = new();
    bool _valid, _firstPartDrawn;
    int _split;
    XColor _clear;
    PixelBox _view;

    /// <summary>The coming frame's commands, to record into.</summary>
    internal List<DrawCommand> coming => _coming;
    /// <summary>The boxes to draw again when <see cref="Plan"/> said <see cref="KeptDrawing.Boxes"/>.</summary>
    internal List<PixelBox> boxes => _boxes;
    /// <summary>For <see cref="KeptDrawing.FirstPart"/>: the commands before this index; for <see cref="KeptDrawing.RestOnTop"/>: those from it.</summary>
    internal int split => _split;

    /// <summary>How to draw the coming frame; <paramref name="mayTakeTwoFrames"/> lets a frame drawn whole take two.</summary>
    internal KeptDrawing Plan(XColor clear, PixelBox view, bool mayTakeTwoFrames = false)
    {
        _boxes.Clear();
        bool same = _valid && clear == _clear && view == _view;
        if (_firstPartDrawn)
        {
            _firstPartDrawn = false;
            return same && _split <= _coming.Count && SamePrefix(_split) ? KeptDrawing.RestOnTop : KeptDrawing.Whole;
        }
        if (same && DirtyRegion.Find(_kept, _coming, view, _boxes)) return KeptDrawing.Boxes;
        _boxes.Clear();
        if (mayTakeTwoFrames && (_split = HalfWay(view)) > 0) return KeptDrawing.FirstPart;
        return KeptDrawing.Whole;
    }

    bool SamePrefix(int n)
    {
        for (int i = 0; i < n; i++)
        {
            var c = _coming[i];
            if (!c.Same(_kept[i])) return false;
        }
        return true;
    }

    /// <summary>Where the commands have covered about half of the pixels they cover in all (0: no split worth making).</summary>
    int HalfWay(PixelBox view)
    {
        long total = 0;
        for (int i = 0; i < _coming.Count; i++) total += _coming[i].bounds.Within(view).area;
        long sum = 0;
        for (int i = 0; i < _coming.Count - 1; i++)
        {
            sum += _coming[i].bounds.Within(view).area;
            if (sum * 2 >= total) return i + 1;
        }
        return 0;
    }

    /// <summary>The coming frame was drawn as planned: it is the kept frame now (after a first part, only that part of it is).</summary>
    internal void Drawn(KeptDrawing how, XColor clear, PixelBox view)
    {
        (_kept, _coming) = (_coming, _kept);
        _coming.Clear();
        _valid = true; _clear = clear; _view = view;
        _firstPartDrawn = how == KeptDrawing.FirstPart;
    }

    /// <summary>The kept pixels are gone (a reset device, a new target, nothing drawn): the next frame is drawn whole.</summary>
    internal void Forget() { _valid = false; _firstPartDrawn = false; }
}
