using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Engine;

/// <summary>
/// The kept frame in the window's own back buffer, where frames are shown by copying boxes to the
/// window (<see cref="IBoxPresenter"/>): the back buffer is never swapped, so it holds the last frame;
/// a frame that differs in places draws those boxes again into it and the present copies just
/// them; a frame drawn whole (a moving camera, a new scene, a new size) is copied whole and is
/// kept as well; the first frame of a scene may still take two (its first part is not copied).
/// A frame with no box to draw again (the once-a-second redraw of a still picture) copies the
/// whole window, in case it lost its pixels.
/// ZORBEL_KEPT_FRAME=check draws each frame drawn in boxes (or in two) a second time whole into a
/// render target and compares it with the back buffer, and every tenth shown frame compares what
/// the window shows, read back from it, with the whole drawing of that frame.
/// </summary>
internal sealed partial class SceneRenderer
{
    readonly IBoxPresenter? _presenter;
    (int w, int h) _windowSize;
    bool _windowCheckDue;
    long _shownChecked;

    KeptDrawing DrawInWindow(IBoxPresenter presenter, XColor clear, bool newScene)
    {
        var pp = _device.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        bool lost = presenter.TakeBackLost();
        if (CheckKept && _windowCheckDue && !lost && (bw, bh) == _windowSize && !presenter.windowLost) CompareWithWindow(presenter);
        _windowCheckDue = false;
        if (lost || (bw, bh) != _windowSize)
        {
            if ((bw, bh) != _windowSize && _windowSize != (0, 0)) presenter.WindowResized();
            _windowSize = (bw, bh);
            _frame.Forget();
        }
        var view = _recorder.view;
        var how = _frame.Plan(clear, view, mayTakeTwoFrames: newScene);
        switch (how)
        {
            case KeptDrawing.FirstPart: DrawWhole(clear, view, count: _frame.split); wholeFrames++; return how;
            case KeptDrawing.RestOnTop: Pass(view, from: _frame.split); break;
            case KeptDrawing.Boxes:
                foreach (var box in _frame.boxes)
                {
                    var b = box.Within(view);
                    if (!b.empty) Pass(b, clear);
                }
                partialFrames++;
                break;
            default: DrawWhole(clear, view); wholeFrames++; break;
        }
        if (how == KeptDrawing.Boxes && _frame.boxes.Count > 0) presenter.PlanBoxes(_frame.boxes, bw, bh);
        else presenter.PlanWhole(bw, bh);
        if (CheckKept)
        {
            int n = bw * bh;
            if (_keptPixels?.Length != n) { _keptPixels = new uint[n]; _wholePixels = new uint[n]; }
            _device.GetBackBufferData(_keptPixels);
            if (how is KeptDrawing.Boxes or KeptDrawing.RestOnTop) CompareWithWhole(clear, view, bw, bh, opaque: true);
            else _keptPixels.AsSpan().CopyTo(_wholePixels); // drawn whole: the back buffer is the whole drawing
            _windowCheckDue = ++_shownChecked % 10 == 0;
        }
        return how;
    }

    /// <summary>What the window shows (after the last present) against the whole drawing of the last frame.</summary>
    void CompareWithWindow(IBoxPresenter presenter)
    {
        var shown = _copied?.Length == _wholePixels!.Length ? _copied : _copied = new uint[_wholePixels.Length];
        if (!presenter.ReadShown(shown, _windowSize.w, _windowSize.h))
        {
            Log.Once("kept-window-unread", "[kept frame] what the window shows cannot be read back here");
            return;
        }
        int differing = Differing(shown, _wholePixels, opaque: true);
        if (differing > 0) Log.Write($"[kept frame] the window differs from the frame drawn whole at {differing} pixels");
        else if (_shownChecked % 30 == 0 || _shownChecked <= 10) Log.Write("[kept frame] the window shows the frame drawn whole, at every pixel (boxes copied to it)");
    }
}
