using System.Runtime;

namespace Zorbel.Engine;

public sealed partial class WindowHost
{
    readonly QuietStartFrame _quietStart = new();

    void StepWorld(World w, float frameTime)
    {
        _quietStart.BeforeStep(w.scenes.loadCount, firstSceneFrameMs != null);
        w.Step(frameTime);
    }
}

/// <summary>
/// The frame after a scene load runs the new scene's Start calls, while its pictures decode on
/// worker threads; the large pixel arrays those decodes make would set off a full collection of
/// the heap in the middle of that frame, which stops the main thread with the others. Through
/// that frame (until the next one begins) the collector does no full collection unless memory runs
/// low: the one due comes in the next frame, while the window still shows the last frame and the
/// new scene's pictures decode.
/// </summary>
internal sealed class QuietStartFrame
{
    int _loads;
    GCLatencyMode? _before;

    /// <summary>Before a frame's step, with the scene loads so far; <paramref name="inPlay"/> false before the game's first picture.</summary>
    internal void BeforeStep(int loads, bool inPlay)
    {
        if (_before is { } before) { GCSettings.LatencyMode = before; _before = null; }
        if (loads != _loads && inPlay)
        {
            _before = GCSettings.LatencyMode;
            GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        }
        _loads = loads;
    }
}
