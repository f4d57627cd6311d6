using System.Diagnostics;

namespace Zorbel.Engine;

/// <summary>
/// The window's frame rhythm: at most 60 frames a second (a display without vertical sync, such
/// as a virtual one, would otherwise spin), no drawing in a frame that would draw the same picture
/// again, and no drawing of sprites outside the view.
/// </summary>
public sealed partial class WindowHost
{
    static readonly long FrameTicks = Stopwatch.Frequency / 60;
    /// <summary>Even a still picture is drawn again this often, in case the window lost its pixels.</summary>
    static readonly long RefreshTicks = Stopwatch.Frequency;
    long _nextFrameAt, _lastDrawnAt;
    int _seenTransformChanges = -1, _seenLoads = -1, _seenWidth, _seenHeight;
    float _seenOrthographicSize;
    Camera? _seenCamera;
    Color _seenClear;

    /// <summary>Frames drawn since the program started (benchmarks read it).</summary>
    internal static long framesDrawn;

    /// <summary>Sleeps until the next sixtieth of a second is due; a late frame starts the count anew.</summary>
    void WaitForFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_nextFrameAt == 0 || now - _nextFrameAt > FrameTicks) _nextFrameAt = now;
        else if (now < _nextFrameAt) Thread.Sleep(TimeSpan.FromSeconds((_nextFrameAt - now) / (double)Stopwatch.Frequency));
        _nextFrameAt += FrameTicks;
    }

    void Drawn()
    {
        framesDrawn++;
        _lastDrawnAt = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// True when this frame would draw what the window shows already: no transform moved, no
    /// renderer changed its picture, colour, order or particles, no scene was loaded, the pointer
    /// is not down, and the window and the camera kept their size.
    /// </summary>
    bool NothingToRedraw(World w)
    {
        bool changed = Redraw.RenderersChanged(w);
        if (Transform.changes != _seenTransformChanges) { _seenTransformChanges = Transform.changes; changed = true; }
        if (w.scenes.loadCount != _seenLoads) { _seenLoads = w.scenes.loadCount; changed = true; }
        if (w.screenWidth != _seenWidth || w.screenHeight != _seenHeight) { _seenWidth = w.screenWidth; _seenHeight = w.screenHeight; changed = true; }
        var cam = w.mainCamera;
        float ortho = cam?.orthographicSize ?? 0f;
        if (cam != _seenCamera || ortho != _seenOrthographicSize) { _seenCamera = cam; _seenOrthographicSize = ortho; changed = true; }
        if (w.clearColor != _seenClear) { _seenClear = w.clearColor; changed = true; }
        var p = w.pointer;
        if (p.held || p.pressedThisFrame || p.releasedThisFrame) changed = true;
        if (_holding) changed = true; // a frame held back for its pictures is still owed
        if (Stopwatch.GetTimestamp() - _lastDrawnAt >= RefreshTicks) changed = true;
        return !changed;
    }

    /// <summary>True when a sprite drawn at window pixel (x, y) cannot reach the view, whatever its rotation.</summary>
    bool OutsideView(Sprite sprite, float x, float y, System.Numerics.Vector2 scale, float k)
    {
        float w = sprite.texture.width * MathF.Abs(scale.X) * k, h = sprite.texture.height * MathF.Abs(scale.Y) * k;
        float px = MathF.Max(sprite.pivot.X, 1f - sprite.pivot.X) * w, py = MathF.Max(sprite.pivot.Y, 1f - sprite.pivot.Y) * h;
        float r = MathF.Sqrt(px * px + py * py) + 1f;
        float top = _world!.screenHeight - _vp.y - _vp.h;
        return x + r < _vp.x || x - r > _vp.x + _vp.w || y + r < top || y - r > top + _vp.h;
    }
}
