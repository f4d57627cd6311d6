using System.Diagnostics;

namespace Zorbel.Engine;

/// <summary>
/// The window's frame rhythm: at most 60 frames a second (a display without vertical sync, such
/// as a virtual one, would otherwise spin), no drawing in a frame that would draw the same picture
/// again, and no drawing of sprites outside the view or under an opaque picture that fills it.
/// </summary>
public sealed partial class WindowHost
{
    static readonly long FrameTicks = Stopwatch.Frequency / 60;
    /// <summary>Even a still picture is drawn again this often, in case the window lost its pixels.</summary>
    static readonly long RefreshTicks = Stopwatch.Frequency;
    long _nextFrameAt, _lastDrawnAt;
    readonly RedrawWatch _redraw = new();

    /// <summary>Frames drawn since the program started (benchmarks read it).</summary>
    internal static long framesDrawn;
    /// <summary>Stopwatch ticks spent waiting for the next frame since the program started (benchmarks read it).</summary>
    internal static long waitedTicks;

    /// <summary>Sleeps until the next sixtieth of a second is due; a late frame starts the count anew.</summary>
    void WaitForFrame()
    {
        if (firstSceneFrameMs == null) return; // the way to the first picture of the game is not paced
        long now = Stopwatch.GetTimestamp();
        if (_nextFrameAt == 0 || now - _nextFrameAt > FrameTicks) _nextFrameAt = now;
        else if (now < _nextFrameAt)
        {
            Thread.Sleep(TimeSpan.FromSeconds((_nextFrameAt - now) / (double)Stopwatch.Frequency));
            waitedTicks += Stopwatch.GetTimestamp() - now;
        }
        _nextFrameAt += FrameTicks;
    }

    void Drawn()
    {
        framesDrawn++;
        _lastDrawnAt = Stopwatch.GetTimestamp();
    }

    /// <summary>True when this frame would draw what the window shows already (see <see cref="RedrawWatch"/>).</summary>
    bool NothingToRedraw(World w)
    {
        bool changed = _redraw.Changed(w);
        if (_holding) changed = true; // a frame held back for its pictures is still owed
        if (Stopwatch.GetTimestamp() - _lastDrawnAt >= RefreshTicks) changed = true;
        return !changed;
    }

    /// <summary>True when a sprite drawn at window pixel (x, y) cannot reach the view, whatever its rotation.</summary>
    bool OutsideView(Sprite sprite, float x, float y, System.Numerics.Vector2 scale, float k) =>
        ViewCulling.Outside(sprite, x, y, scale * k, (_vp.x, _world!.screenHeight - _vp.y - _vp.h, _vp.w, _vp.h));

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
        var p = t.position;
        float k = _pixelsPerUnit / sprite.pixelsPerUnit;
        float w = sprite.texture.width * MathF.Abs(s.X) * k, h = sprite.texture.height * MathF.Abs(s.Y) * k;
        float x = _vp.x + _vp.w / 2f + (p.X - _cam.X) * _pixelsPerUnit;
        float y = _world!.screenHeight - (_vp.y + _vp.h / 2f + (p.Y - _cam.Y) * _pixelsPerUnit);
        bool mirrorX = (s.X < 0) ^ sr.flipX, mirrorY = (s.Y < 0) ^ sr.flipY;
        float left = x - (mirrorX ? 1f - sprite.pivot.X : sprite.pivot.X) * w;
        float top = y - (mirrorY ? sprite.pivot.Y : 1f - sprite.pivot.Y) * h;
        float viewTop = _world.screenHeight - _vp.y - _vp.h;
        const float margin = 1f;
        return left <= _vp.x - margin && left + w >= _vp.x + _vp.w + margin && top <= viewTop - margin && top + h >= viewTop + _vp.h + margin;
    }
}
