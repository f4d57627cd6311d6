using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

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
            RoomForUnder(bw, bh);
        }
        var view = _recorder.view;
        var how = _frame.Plan(clear, view, mayTakeTwoFrames: newScene);
        switch (how)
        {
            case KeptDrawing.FirstPart: DrawWhole(clear, view, count: _frame.split); wholeFrames++; return how;
            case KeptDrawing.RestOnTop: Pass(view, from: _frame.split); break;
            case KeptDrawing.Boxes:
                int m = _frame.firstChanged;
                bool under = UnderHolds(clear, view, m, bw, bh);
                foreach (var box in _frame.boxes)
                {
                    var b = box.Within(view);
                    if (b.empty) continue;
                    if (under) { CopyUnder(b); Pass(b, from: _underCount); }
                    else Pass(b, clear);
                }
                partialFrames++;
                GrowUnder(clear, view, m, bw, bh);
                break;
            case KeptDrawing.Straight: _overUnder = DrawOverUnder(clear, view, bw, bh); wholeFrames++; break;
            default: DrawWhole(clear, view); wholeFrames++; break;
        }
        if (how is not (KeptDrawing.Boxes or KeptDrawing.Straight)) DropUnder();
        if (how == KeptDrawing.Boxes && _frame.boxes.Count > 0) presenter.PlanBoxes(_frame.boxes, bw, bh);
        else presenter.PlanWhole(bw, bh);
        if (CheckKept)
        {
            int n = bw * bh;
            if (_keptPixels?.Length != n) { _keptPixels = new uint[n]; _wholePixels = new uint[n]; }
            _device.GetBackBufferData(_keptPixels);
            if (how is KeptDrawing.Boxes or KeptDrawing.RestOnTop || (how == KeptDrawing.Straight && _overUnder)) CompareWithDrawnWhole(clear, view);
            else _keptPixels.AsSpan().CopyTo(_wholePixels); // drawn whole: the back buffer is the whole drawing
            _windowCheckDue = ++_shownChecked % 10 == 0;
        }
        return how;
    }

    /// <summary>
    /// Draws the frame whole in the back buffer over what the boxes made of it, as the window
    /// draws it with ZORBEL_KEPT_FRAME=0, and counts the pixels that differ (none: the back
    /// buffer holds what it held).
    /// </summary>
    void CompareWithDrawnWhole(XColor clear, PixelBox view)
    {
        DrawWhole(clear, view);
        _device.GetBackBufferData(_wholePixels!);
        int differing = Differing(_keptPixels!, _wholePixels!, opaque: true);
        _checkedFrames++;
        if (differing > 0) Log.Write($"[kept frame] frame {_checkedFrames} differs from the whole drawing at {differing} pixels ({_frame.boxes.Count} boxes drawn again)");
        else if (_checkedFrames % 30 == 0) Log.Write($"[kept frame] {_checkedFrames} frames drawn in boxes, each the same as the whole drawing");
    }

    // ---- the layers under what moves ---------------------------------------------------------

    /// <summary>Frames watched for the lowest command that changes before the layers under it are kept.</summary>
    const int UnderWatch = 30;
    /// <summary>The layers under are drawn over this many frames (a band of the view each).</summary>
    const int UnderBands = 4;
    Texture2D? _under;
    uint[]? _bandPixels;
    int _underCount, _underBands, _watched, _lowestChange = int.MaxValue;
    bool _underReady;
    XColor _underClear;
    PixelBox _underView;

    /// <summary>True when the kept layers under hold this frame's first commands (none of them changed since they were drawn).</summary>
    bool UnderHolds(XColor clear, PixelBox view, int firstChanged, int bw, int bh)
    {
        if (!_underReady && _underBands == 0) return false;
        if (firstChanged < _underCount || clear != _underClear || view != _underView || _under == null || _under.Width != bw || _under.Height != bh)
        {
            bool lower = firstChanged > 0 && firstChanged < _underCount && clear == _underClear && view == _underView;
            DropUnder();
            // A command under them began to move (the puzzle's vehicle driving off): those below
            // it are kept again at once, without a new watch.
            if (lower) { _watched = UnderWatch - 1; _lowestChange = firstChanged; }
            return false;
        }
        return _underReady;
    }

    /// <summary>
    /// The picture of the kept layers and the band read into it, made for the window's size in a
    /// frame copied whole (the first, after a resize) rather than in a frame of play.
    /// </summary>
    void RoomForUnder(int bw, int bh)
    {
        int n = bw * (bh / UnderBands + 1);
        if (_bandPixels == null || _bandPixels.Length < n) _bandPixels = new uint[n];
        if (_under != null && _under.Width == bw && _under.Height == bh) return;
        DropUnder();
        _under?.Dispose();
        _under = new Texture2D(_device, bw, bh, false, SurfaceFormat.Color);
        // MonoGame's first upload of a box of pixels makes a little of its own, once: done here.
        _under.SetData(0, new Rectangle(0, 0, 1, 1), _bandPixels, 0, 1);
    }

    void DropUnder()
    {
        _underReady = false;
        _underBands = 0;
        _watched = 0;
        _lowestChange = int.MaxValue;
    }

    /// <summary>
    /// Watches which commands change; once the lowest has stayed above the first few for a while,
    /// keeps those first ones (over the backdrop colour) in a picture of their own, a band of the
    /// view a frame. From then on a box starts from a copy of them and draws only the
    /// commands above, until one of them changes.
    /// </summary>
    void GrowUnder(XColor clear, PixelBox view, int firstChanged, int bw, int bh)
    {
        if (!UnderGrowing(clear, view, firstChanged, bw, bh)) return;
        // The band of the first commands is drawn in the back buffer itself (a render target is
        // drawn upside down, which may cover an edge pixel differently) and read from it; then
        // the rest is drawn over it again, so the band holds this frame as before.
        var band = NextBand(view);
        if (!band.empty)
        {
            Pass(band, clear, count: _underCount);
            ReadBand(band, bh);
            Pass(band, from: _underCount);
        }
        BandRead();
    }

    /// <summary>True when a band of the layers under is to be kept in this frame (once the watch has chosen how many commands they are).</summary>
    bool UnderGrowing(XColor clear, PixelBox view, int firstChanged, int bw, int bh)
    {
        if (_underReady) return false;
        if (_underBands == 0)
        {
            _lowestChange = Math.Min(_lowestChange, firstChanged);
            if (++_watched < UnderWatch) return false;
            int lowest = _lowestChange;
            _watched = 0;
            _lowestChange = int.MaxValue;
            if (lowest <= 0 || lowest > _now.Count) return false; // the first command itself moves: nothing to keep under
            _underCount = lowest;
            _underClear = clear;
            _underView = view;
            if (_under == null || _under.Width != bw || _under.Height != bh)
            {
                _under?.Dispose();
                _under = new Texture2D(_device, bw, bh, false, SurfaceFormat.Color);
            }
        }
        return true;
    }

    /// <summary>The band of the view kept next.</summary>
    PixelBox NextBand(PixelBox view)
    {
        int h = view.bottom - view.top;
        return new PixelBox(view.left, view.top + h * _underBands / UnderBands, view.right, view.top + h * (_underBands + 1) / UnderBands);
    }

    /// <summary>Reads a band of the back buffer (drawn up to the layers under) into the kept layers.</summary>
    void ReadBand(PixelBox band, int bh)
    {
        var rect = new Rectangle(band.left, band.top, band.right - band.left, band.bottom - band.top);
        int n = rect.Width * rect.Height;
        if (_bandPixels == null || _bandPixels.Length < n) _bandPixels = new uint[n];
        if (!_presenter!.ReadBack(band, bh, _bandPixels))
            _device.GetBackBufferData(rect, _bandPixels, 0, n);
        _under!.SetData(0, rect, _bandPixels, 0, n);
    }

    void BandRead()
    {
        if (++_underBands == UnderBands) { _underReady = true; _underBands = 0; }
    }

    /// <summary>The kept layers under, copied into a box of the back buffer (pixel for pixel).</summary>
    void CopyUnder(PixelBox b)
    {
        _device.ScissorRectangle = new Rectangle(b.left, b.top, b.right - b.left, b.bottom - b.top);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, ScissorOn);
        _batch.Draw(_under, XVector2.Zero, XColor.White);
        _batch.End();
    }

    /// <summary>What the window shows (after the last present) against the whole drawing of the last frame.</summary>
    void CompareWithWindow(IBoxPresenter presenter)
    {
        var shown = _copied?.Length == _wholePixels!.Length ? _copied : _copied = new uint[_wholePixels.Length];
        if (!presenter.ReadShown(shown, _windowSize.w, _windowSize.h))
        {
            Log.Once("kept-window-unread", "[kept frame] what the window shows could not be read back (not on the screen just then)");
            return;
        }
        int differing = Differing(shown, _wholePixels, opaque: true);
        if (differing > 0) Log.Write($"[kept frame] the window differs from the frame drawn whole at {differing} pixels");
        else if (_shownChecked % 30 == 0 || _shownChecked <= 10) Log.Write("[kept frame] the window shows the frame drawn whole, at every pixel (boxes copied to it)");
    }
}
