using System.Diagnostics;

namespace Zorbel.Engine;

/// <summary>
/// No frame waits for a picture: before a frame is drawn, the sprites it would show are checked;
/// pictures not decoded yet start decoding on worker threads, decoded ones are uploaded a few
/// milliseconds' worth per frame, and until every picture the frame shows is ready the window keeps
/// showing the last complete frame (the world runs on meanwhile). A frame that has waited half a
/// second is drawn anyway, waiting for its pictures as before.
/// </summary>
public sealed partial class WindowHost
{
    static readonly long UploadBudgetTicks = Stopwatch.Frequency * 6 / 1000;
    static readonly long MaxHoldTicks = Stopwatch.Frequency / 2;
    bool _holding;
    int _missing;
    long _checkStartedAt, _holdingSince;
    Action<Texture>? _checkReady;

    protected override bool BeginDraw()
    {
        if (!base.BeginDraw()) return false;
        return PicturesReady();
    }

    /// <summary>True when every picture the coming frame shows is on the graphics device (or waited for long enough).</summary>
    bool PicturesReady()
    {
        var w = _world;
        if (_fault != null || w == null || _renderer == null || w.screenWidth <= 0 || w.screenHeight <= 0) return true;
        _missing = 0;
        _checkStartedAt = Stopwatch.GetTimestamp();
        if (!_renderer.Check(w, _checkReady ??= CheckReady)) return true;
        // What the scene shows later in play goes up with this frame's budget.
        if (firstSceneFrameMs != null && Texture.aheadCount > 0) Texture.UploadAhead(GraphicsDevice, _checkStartedAt + UploadBudgetTicks);
        long now = Stopwatch.GetTimestamp();
        if (_missing == 0 || (_holding && now - _holdingSince > MaxHoldTicks)) { _holding = false; return true; }
        if (!_holding) { _holding = true; _holdingSince = now; }
        return false;
    }

    /// <summary>During the check: uploads a decoded picture while this frame's budget lasts, else counts it as missing.</summary>
    void CheckReady(Texture t)
    {
        if (t.isReady) return;
        // Before the game's first picture there is nothing on screen to keep smooth: no budget.
        bool budgetLeft = firstSceneFrameMs == null || Stopwatch.GetTimestamp() - _checkStartedAt < UploadBudgetTicks;
        if (t.isDecoded && budgetLeft && t.Gpu(GraphicsDevice) != null) return;
        if (t.isReady) return;
        t.Await();
        _missing++;
    }

    /// <summary>
    /// Reads and parses every scene of the game on a worker thread once the first one runs, so
    /// that the first visit to a scene does not read its file on the main thread.
    /// </summary>
    static void ReadScenesAhead(ContentStore content) => Task.Run(() =>
    {
        foreach (var name in content.SceneNames())
        {
            try
            {
                var scene = content.ReadScene(name);
                if (scene != null) SceneData.ParseCached(scene.Value.text, scene.Value.file);
            }
            catch (Exception) { } // a damaged scene says so when it is loaded
        }
    });
}
