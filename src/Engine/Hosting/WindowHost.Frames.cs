using System.Diagnostics;

namespace Zorbel.Engine;

/// <summary>
/// The window's frame rhythm: at most 60 frames a second (a display without vertical sync, such
/// as a virtual one, would otherwise spin), no drawing in a frame that would draw the same picture
/// again (what is drawn, and what is left out, is <see cref="SceneRenderer"/>'s).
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
        if (_renderer is { frameShown: false }) changed = true; // so is the second half of a frame drawn in two
        if (GlxBoxCopy.lostPixels) changed = true; // the window lost its pixels: the next frame is copied to it whole
        if (Stopwatch.GetTimestamp() - _lastDrawnAt >= RefreshTicks) changed = true;
        return !changed;
    }

    /// <summary>
    /// The back buffer keeps its pixels when a render target was drawn into in between (MonoGame
    /// would clear it): the kept frame may live in it (see <see cref="GlxBoxCopy"/>).
    /// </summary>
    void KeepBackBuffer()
    {
        if (!SceneRenderer.keepFrames) return;
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = Microsoft.Xna.Framework.Graphics.RenderTargetUsage.PreserveContents;
    }

    /// <summary>
    /// Shows the drawn frame, unless only its first half was drawn: the window keeps showing the
    /// last one, and the half is handed to the driver now, so that it is drawn in this frame.
    /// </summary>
    protected override void EndDraw()
    {
        if (_renderer is { frameShown: false }) { GlFlush.Now(); return; }
        base.EndDraw();
    }
}
