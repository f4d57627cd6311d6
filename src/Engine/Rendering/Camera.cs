using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// An orthographic camera looking along +z. It keeps a fixed 16:9 design aspect inside any
/// window size, letterboxed. Screen coordinates are window pixels from the bottom-left corner,
/// y up; a screen point's z is its depth in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const float DesignAspect = 16f / 9f;

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 5.625f;

    public static Camera? main => (RunningWorld.current as IRenderWorld)?.mainCamera;

    protected internal override void OnEnable() => (world as IRenderWorld)?.cameras.Add(this);
    protected internal override void OnDisable() => (world as IRenderWorld)?.cameras.Remove(this);

    /// <summary>The letterboxed picture inside the screen: x, y from the bottom left, width, height in pixels.</summary>
    public static (float x, float y, float w, float h) Viewport(int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return (0, 0, 0, 0);
        float w = screenW, h = screenW / DesignAspect;
        if (h > screenH) { h = screenH; w = screenH * DesignAspect; }
        return ((screenW - w) / 2f, (screenH - h) / 2f, w, h);
    }

    /// <summary>The mapping between the world and this camera's screen (see <see cref="ViewMapping"/>).</summary>
    internal ViewMapping mapping
    {
        get
        {
            var world = this.world as IRenderWorld;
            return world == null ? new ViewMapping(this, 1280, 720) : new ViewMapping(this, world.screenWidth, world.screenHeight);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => mapping.pixelsPerUnit;

    public Vector3 ScreenToWorldPoint(Vector3 screen) => mapping.ScreenToWorld(screen);

    public Vector3 WorldToScreenPoint(Vector3 world) => mapping.WorldToScreen(world);
}
