using System.Runtime;

namespace Zorbel.Engine;

/// <summary>
/// The frame after a scene load runs the new scene's Start calls, while its pictures decode on
/// worker threads; the large pixel arrays those decodes make would set off a full collection of
/// the heap in the middle of that frame, which stops the main thread with the others. Through
/// that frame the collector does no full collection unless memory runs low: the one due comes in
/// the next frame, while the window still shows the last frame and the new scene's pictures decode.
/// </summary>
public sealed partial class WindowHost
{
    int _steppedLoads;
    GCLatencyMode? _latencyBefore;

    void StepWorld(World w, float frameTime)
    {
        if (_latencyBefore is { } before) { GCSettings.LatencyMode = before; _latencyBefore = null; }
        int loads = w.scenes.loadCount;
        if (loads != _steppedLoads && firstSceneFrameMs != null)
        {
            _latencyBefore = GCSettings.LatencyMode;
            GCSettings.LatencyMode = GCLatencyMode.LowLatency;
        }
        _steppedLoads = loads;
        w.Step(frameTime);
    }
}
