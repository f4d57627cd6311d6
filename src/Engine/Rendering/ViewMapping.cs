using System.Numerics;

namespace Zorbel.Engine;

/// <summary>
/// The one mapping between the world and the screen, taken from a camera and the screen's size:
/// the letterboxed 16:9 view, the camera's position at its middle, <see cref="pixelsPerUnit"/>
/// screen pixels per world unit. Drawing, culling and pointer picking all go through it.
/// Screen points are pixels from the bottom-left corner, y up; window points (what the graphics
/// device draws at) from the top-left corner, y down.
/// </summary>
internal readonly struct ViewMapping
{
    /// <summary>The view inside the screen: x, y from the bottom left, width, height in pixels.</summary>
    public readonly (float x, float y, float w, float h) view;
    public readonly float pixelsPerUnit;
    /// <summary>Where the camera stands (its z is the depth of screen points).</summary>
    public readonly Vector3 camera;
    public readonly int screenHeight;

    public ViewMapping(Camera cam, int screenWidth, int screenHeight)
    {
        view = Camera.Viewport(screenWidth, screenHeight);
        pixelsPerUnit = view.h / (2f * cam.orthographicSize);
        camera = cam.transform.position;
        this.screenHeight = screenHeight;
    }

    /// <summary>False when the screen has no area (a minimised window).</summary>
    public bool visible => view.w > 0;

    /// <summary>The view in window pixels: left, top, width, height.</summary>
    public (float left, float top, float width, float height) windowView => (view.x, screenHeight - view.y - view.h, view.w, view.h);

    /// <summary>A world point in screen pixels (z: its depth in front of the camera).</summary>
    public Vector3 WorldToScreen(Vector3 world) =>
        new(view.x + view.w / 2f + (world.X - camera.X) * pixelsPerUnit,
            view.y + view.h / 2f + (world.Y - camera.Y) * pixelsPerUnit,
            world.Z - camera.Z);

    /// <summary>A world point in window pixels (top-left origin, y down).</summary>
    public Vector2 WorldToWindow(Vector3 world)
    {
        var s = WorldToScreen(world);
        return new Vector2(s.X, screenHeight - s.Y);
    }

    /// <summary>A screen point (z: depth in front of the camera) in the world.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        if (!visible) return new Vector3(camera.X, camera.Y, camera.Z + screen.Z);
        return new Vector3(camera.X + (screen.X - (view.x + view.w / 2f)) / pixelsPerUnit,
                           camera.Y + (screen.Y - (view.y + view.h / 2f)) / pixelsPerUnit,
                           camera.Z + screen.Z);
    }
}
