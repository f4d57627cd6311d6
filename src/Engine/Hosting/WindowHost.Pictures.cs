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
    /// <summary>How long a drawn frame may spend starting uploads of pictures listed ahead.</summary>
    static readonly long AheadInDrawnFrameTicks = Stopwatch.Frequency * 2 / 1000;
    /// <summary>
    /// A new scene whose pictures took more than 2 ms to upload in a frame is first drawn in the
    /// next one (the window shows the last frame once more): the uploads and the first drawing of
    /// the scene do not add up in one frame.
    /// </summary>
    readonly UploadPacer _uploads = new(UploadBudgetTicks, Stopwatch.Frequency * 2 / 1000);
    bool _holding;
    int _missing;
    long _checkStartedAt, _holdingSince;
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
        _checkStartedAt = Stopwatch.GetTimestamp();
        _uploads.BeginFrame(_checkStartedAt);
        if (!_renderer.Check(w, _checkReady ??= CheckReady)) return true;
        bool sceneShown = w.scenes.loadCount == _shownLoads;
        if (_missing == 0 && _uploads.drawNextFrame && !sceneShown && firstSceneFrameMs != null) _missing = 1; // drawn in the next frame
        // What the scene shows later in play goes up with this frame's budget in a frame that is
        // not drawn, a little of it in one that is, and none beside the scene's first drawing;
        // then, in the same time, what was decoded for a frame that no longer shows it (so that its
        // pixels do not wait in memory).
        if (firstSceneFrameMs != null && (sceneShown || _missing > 0))
        {
            long until = _missing > 0 ? _checkStartedAt + UploadBudgetTicks : Stopwatch.GetTimestamp() + AheadInDrawnFrameTicks;
            if (Texture.aheadCount > 0) Texture.UploadAhead(GraphicsDevice, until);
            Texture.UploadDecoded(GraphicsDevice, until);
        }
        long now = Stopwatch.GetTimestamp();
        if (_missing == 0 || (_holding && now - _holdingSince > MaxHoldTicks)) { _holding = false; return true; }
        if (!_holding) { _holding = true; _holdingSince = now; }
        return false;
    }

    /// <summary>During the check: uploads a decoded picture while this frame's budget lasts (see <see cref="UploadPacer"/>), else counts it as missing.</summary>
    void CheckReady(Texture t)
    {
        if (t.isReady) return;
        // Before the game's first picture there is nothing on screen to keep smooth: no budget.
        long pixels = (long)t.width * t.height;
        long start = Stopwatch.GetTimestamp();
        if (t.isDecoded && (firstSceneFrameMs == null || _uploads.MayUpload(pixels, start)))
        {
            var gpu = t.Gpu(GraphicsDevice);
            _uploads.Uploaded(pixels, Stopwatch.GetTimestamp() - start, gpu != null);
            if (gpu != null) return;
        }
        if (t.isReady) return;
        t.Await();
        _missing++;
    }

    /// <summary>
    /// Reads and parses every scene of the game on a worker thread once the first one runs, then,
    /// once the first scene's pictures are on screen, reads the size and sidecar of every picture
    /// the scenes name (not their pixels), so that the first visit to a scene reads none of its
    /// files on the main thread (the Puzzle names 229 pictures).
    /// </summary>
    static void ReadScenesAhead(ContentStore content) => Task.Run(async () =>
    {
        var scenes = new List<SceneData>();
        foreach (var name in content.SceneNames())
        {
            try
            {
                var scene = content.ReadSceneAhead(name);
                if (scene != null) scenes.Add(SceneData.ParseCached(scene.Value.text, scene.Value.file));
            }
            catch (Exception) { } // a damaged scene says so when it is loaded
        }
        for (int i = 0; i < 200 && firstSceneFrameMs == null; i++) await Task.Delay(50).ConfigureAwait(false);
        foreach (var data in scenes)
            foreach (var path in data.SpritePaths())
            {
                try { content.Load<Sprite>(path); }
                catch (Exception) { } // said when the scene loads it
            }
    });
}
