using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Engine;

/// <summary>How the coming frame is drawn into the kept frame.</summary>
internal enum KeptDrawing
{
    /// <summary>Only the boxes where it differs (none: it is the same).</summary>
    Boxes,
    /// <summary>All of it, into the kept frame (which did not hold the last frame).</summary>
    Whole,
    /// <summary>All of it, straight to the window: it differs from the last frame almost everywhere, and the kept frame is left behind.</summary>
    Straight,
    /// <summary>The first part of its commands straight to the window, not shown yet: the window shows the last frame once more.</summary>
    FirstPart,
    /// <summary>The rest of its commands over the part the last frame drew, which is the same in this one; then shown.</summary>
    RestOnTop,
}

/// <summary>
/// What the coming frame needs of the kept frame (the last drawn frame, left on the device). When
/// it differs from the last frame only in places (<see cref="DirtyRegion"/>), the kept frame is
/// brought up to date in those boxes (none: it is the same) and copied to the window; filled
/// whole first if it did not hold the last frame. A frame that differs almost everywhere (a
/// moving camera, a new scene, a new size, view or backdrop colour) is drawn straight to the
/// window, which saves the copy, and the kept frame is left behind. The first frame of a scene
/// may be drawn over two frames: the first part of its commands (about half of what they cover)
/// while the window still shows the last frame, the rest on top in the next, when the first part
/// is still the same. Needs no device.
/// </summary>
internal sealed class KeptFrame
{
    List<DrawCommand> _kept = new(), _coming = new();
    readonly List<PixelBox> _boxes = new();
    /// <summary>The last frame's commands are known; the kept frame holds its pixels; only its first part was drawn.</summary>
    bool _valid, _inTarget, _firstPartDrawn;
    int _split, _firstChanged;
    XColor _clear;
    PixelBox _view;

    /// <summary>The kept frame is the window's own back buffer (never swapped): a frame drawn straight to the window is kept too.</summary>
    internal bool keptInWindow { get; init; }

    /// <summary>The coming frame's commands, to record into.</summary>
    internal List<DrawCommand> coming => _coming;
    /// <summary>The boxes to draw again when <see cref="Plan"/> said <see cref="KeptDrawing.Boxes"/>.</summary>
    internal List<PixelBox> boxes => _boxes;
    /// <summary>For <see cref="KeptDrawing.Boxes"/>: the first command that differs from the last frame's (all before it are the same).</summary>
    internal int firstChanged => _firstChanged;
    /// <summary>For <see cref="KeptDrawing.FirstPart"/>: the commands before this index; for <see cref="KeptDrawing.RestOnTop"/>: those from it.</summary>
    internal int split => _split;

    /// <summary>How to draw the coming frame; <paramref name="mayTakeTwoFrames"/> lets a frame drawn straight to the window take two.</summary>
    internal KeptDrawing Plan(XColor clear, PixelBox view, bool mayTakeTwoFrames = false)
    {
        _boxes.Clear();
        _firstChanged = 0;
        bool same = _valid && clear == _clear && view == _view;
        if (_firstPartDrawn)
        {
            _firstPartDrawn = false;
            return same && _split <= _coming.Count && SamePrefix(_split) ? KeptDrawing.RestOnTop : KeptDrawing.Straight;
        }
        if (same && DirtyRegion.Find(_kept, _coming, view, _boxes, out _firstChanged)) return _inTarget ? KeptDrawing.Boxes : KeptDrawing.Whole;
        _boxes.Clear();
        if (mayTakeTwoFrames && (_split = HalfWay(view)) > 0) return KeptDrawing.FirstPart;
        return KeptDrawing.Straight;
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
        _inTarget = how is KeptDrawing.Boxes or KeptDrawing.Whole || (keptInWindow && how is KeptDrawing.Straight or KeptDrawing.RestOnTop);
        _firstPartDrawn = how == KeptDrawing.FirstPart;
    }

    /// <summary>The kept pixels are gone (a reset device, a new target, nothing drawn): the next frame is drawn whole.</summary>
    internal void Forget() { _valid = false; _inTarget = false; _firstPartDrawn = false; }
}
