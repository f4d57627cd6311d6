using System.Diagnostics;

namespace Zorbel.Engine;

/// <summary>
/// No frame waits for a picture: before a frame is drawn, the sprites it would show are checked;
/// pictures not decoded yet start decoding on worker threads, decoded ones are uploaded a few
/// milliseconds' worth per frame, and until every picture the frame shows is ready the window keeps
/// showing the last complete frame (the world runs on meanwhile); a new scene's first frame is not
/// drawn in a frame that spent long on its uploads. A frame that has waited half a second is drawn
/// anyway, waiting for its pictures as before.
/// </summary>
public sealed partial class WindowHost
{
    static readonly long UploadBudgetTicks = Stopwatch.Frequency * 6 / 1000;
    static readonly long MaxHoldTicks = Stopwatch.Frequency / 2;
    /// <summary>
    /// A new scene whose pictures took longer than this to upload in a frame is first drawn in the
    /// next one (the window shows the last frame once more): the upload and the first drawing of
    /// the scene do not add up in one frame.
    /// </summary>
    static readonly long DrawAfterUploadTicks = Stopwatch.Frequency * 2 / 1000;
    /// <summary>How long a drawn frame may spend starting uploads of pictures listed ahead.</summary>
    static readonly long AheadInDrawnFrameTicks = Stopwatch.Frequency * 2 / 1000;
    bool _holding;
    int _missing;
    long _checkStartedAt, _holdingSince, _uploadTicks;
    /// <summary>What uploads have taken lately, per pixel (0 until the first).</summary>
    double _uploadTicksPerPixel;
    /// <summary>The scene loads counted when the window last showed a frame.</summary>
    int _shownLoads = -1;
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
        _uploadTicks = 0;
        _checkStartedAt = Stopwatch.GetTimestamp();
        if (!_renderer.Check(w, _checkReady ??= CheckReady)) return true;
        bool sceneShown = w.scenes.loadCount == _shownLoads;
        if (_missing == 0 && _uploadTicks > DrawAfterUploadTicks && !sceneShown && firstSceneFrameMs != null) _missing = 1; // drawn in the next frame
        // What the scene shows later in play goes up with this frame's budget in a frame that is
        // not drawn, a little of it in one that is, and none beside the scene's first drawing.
        if (firstSceneFrameMs != null && Texture.aheadCount > 0 && (sceneShown || _missing > 0))
            Texture.UploadAhead(GraphicsDevice, _missing > 0 ? _checkStartedAt + UploadBudgetTicks : Stopwatch.GetTimestamp() + AheadInDrawnFrameTicks);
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
        // Else a picture goes up if its upload, as long as the last ones took for their pixels,
        // fits in what is left of this frame's budget (the first of the frame always does).
        long pixels = (long)t.width * t.height;
        bool budgetLeft = firstSceneFrameMs == null || _uploadTicks == 0
            || Stopwatch.GetTimestamp() - _checkStartedAt + (long)(pixels * _uploadTicksPerPixel) < UploadBudgetTicks;
        if (t.isDecoded && budgetLeft)
        {
            long start = Stopwatch.GetTimestamp();
            var gpu = t.Gpu(GraphicsDevice);
            long took = Stopwatch.GetTimestamp() - start;
            _uploadTicks += Math.Max(1, took);
            if (gpu != null)
            {
                _uploadTicksPerPixel = _uploadTicksPerPixel == 0 ? took / (double)pixels : 0.75 * _uploadTicksPerPixel + 0.25 * (took / (double)pixels);
                return;
            }
        }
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
