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

    public static Camera? main => World.Current?.mainCamera;

    protected internal override void OnEnable() => world?.cameras.Add(this);
    protected internal override void OnDisable() => world?.cameras.Remove(this);

    /// <summary>The letterboxed picture inside the screen: x, y from the bottom left, width, height in pixels.</summary>
    public static (float x, float y, float w, float h) Viewport(int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return (0, 0, 0, 0);
        float w = screenW, h = screenW / DesignAspect;
        if (h > screenH) { h = screenH; w = screenH * DesignAspect; }
        return ((screenW - w) / 2f, (screenH - h) / 2f, w, h);
    }

    (float x, float y, float w, float h) CurrentViewport()
    {
        var world = this.world;
        return world == null ? (0, 0, 1280, 720) : Viewport(world.screenWidth, world.screenHeight);
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit { get { var v = CurrentViewport(); return v.h / (2f * orthographicSize); } }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = CurrentViewport();
        var cam = transform.position;
        if (v.w <= 0) return new Vector3(cam.X, cam.Y, cam.Z + screen.Z);
        float halfH = orthographicSize, halfW = orthographicSize * DesignAspect;
        float nx = (screen.X - v.x) / v.w - 0.5f, ny = (screen.Y - v.y) / v.h - 0.5f;
        return new Vector3(cam.X + nx * 2f * halfW, cam.Y + ny * 2f * halfH, cam.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = CurrentViewport();
        var cam = transform.position;
        float halfH = orthographicSize, halfW = orthographicSize * DesignAspect;
        float nx = (world.X - cam.X) / (2f * halfW) + 0.5f, ny = (world.Y - cam.Y) / (2f * halfH) + 0.5f;
        return new Vector3(v.x + nx * v.w, v.y + ny * v.h, world.Z - cam.Z);
    }
}
