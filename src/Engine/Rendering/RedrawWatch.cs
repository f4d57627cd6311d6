namespace Zorbel.Engine;

/// <summary>
/// Tells the window whether the last drawn picture is still the right one: transforms count their
/// changes, each renderer compares what it draws with what it drew last time, and the world's
/// scene, screen size, camera, backdrop colour and pointer are compared here. The window skips
/// drawing a frame in which nothing it would draw has changed.
/// </summary>
internal sealed class RedrawWatch
{
    int _transformChanges = -1, _loads = -1, _width, _height, _renderers = -1;
    float _orthographicSize;
    Camera? _camera;
    Color _clear;

    /// <summary>
    /// True when something the window draws changed since the last call (the first call: always).
    /// Takes note of the present state, so the next call compares with this one.
    /// </summary>
    internal bool Changed(IRenderWorld w)
    {
        bool changed = RenderersChanged(w);
        if (Transform.changes != _transformChanges) { _transformChanges = Transform.changes; changed = true; }
        if (w.sceneLoads != _loads) { _loads = w.sceneLoads; changed = true; }
        if (w.screenWidth != _width || w.screenHeight != _height) { _width = w.screenWidth; _height = w.screenHeight; changed = true; }
        var cam = w.mainCamera;
        float ortho = cam?.orthographicSize ?? 0f;
        if (cam != _camera || ortho != _orthographicSize) { _camera = cam; _orthographicSize = ortho; changed = true; }
        if (w.clearColor != _clear) { _clear = w.clearColor; changed = true; }
        if (w.pointerActive) changed = true;
        return changed;
    }

    /// <summary>Some live renderer draws differently (a picture, colour, order, text or particle changed, or one came or went).</summary>
    bool RenderersChanged(IRenderWorld world)
    {
        bool changed = false;
        var list = world.renderers;
        if (list.Count != _renderers) { _renderers = list.Count; changed = true; }
        for (int i = 0; i < list.Count; i++)
            changed |= list[i].NoteLook(i);
        return changed;
    }
}
