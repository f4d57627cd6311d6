namespace Zorbel.Engine;

/// <summary>What a scene keeps of the pictures of the one before it.</summary>
internal static class SceneTextures
{
    static int _mark;

    /// <summary>
    /// Called when a scene has been set up in a window: the pictures it can show from its first
    /// frames stay (its animations' frames and particles, what its active sprites show in view or
    /// reaching into it, whatever inactive objects would show once switched on; those of the
    /// objects kept across loads likewise); the others are released. An active sprite placed out of
    /// view (the title's backdrop and lettering waiting beside the menu once the title has played)
    /// decodes again when it comes into view, as on the scene's first visit.
    /// </summary>
    internal static void Loaded(World world)
    {
        int mark = ++_mark;
        var view = View(world);
        ForKept(world, t => t.Keep(mark));
        Texture.ReleaseUnmarked(mark);
        Texture.ClearAhead();
        // The released pictures' blocks went straight back; the holes the change leaves in the C heap follow.
        NativeHeap.TrimSoon();
        if (world.mainCamera == null) return;
        foreach (var root in world.rootObjects) AheadTree(root.transform, view);
    }

    /// <summary>Hands each picture the world's scene keeps at its load to <paramref name="keep"/> (a picture may come more than once).</summary>
    internal static void ForKept(World world, Action<Texture> keep)
    {
        var view = View(world);
        foreach (var root in world.rootObjects) MarkTree(root.transform, keep, view, active: true);
    }

    /// <summary>The main camera's view with its margin, in world units; everywhere when there is no camera.</summary>
    static (float left, float right, float bottom, float top) View(World world)
    {
        var cam = world.mainCamera;
        if (cam == null) return (float.NegativeInfinity, float.PositiveInfinity, float.NegativeInfinity, float.PositiveInfinity);
        var c = cam.transform.position;
        float h = cam.orthographicSize * ViewMargin, w = h * Camera.DesignAspect;
        return (c.X - w, c.X + w, c.Y - h, c.Y + h);
    }

    /// <summary>How far around the view (times its half height) a sprite counts as about to be shown.</summary>
    const float ViewMargin = 1.1f;

    /// <summary>
    /// Lists ahead (decoded now, uploaded over the first frames) what the active objects will show
    /// in play: every frame of their animations, their particles' pictures, and the pictures of
    /// sprites placed in view (those that pop up later, from nothing or from transparent).
    /// Sprites out of view (the vehicles parked beside the puzzle, the menu's other pages) decode
    /// when they come into view.
    /// </summary>
    static void AheadTree(Transform t, (float left, float right, float bottom, float top) view) => AheadTree(t, view, everywhere: false);

    /// <summary>Lists ahead every picture the active objects under <paramref name="t"/> can show, wherever they are.</summary>
    internal static void AheadAll(Transform t) => AheadTree(t, default, everywhere: true);

    static void AheadTree(Transform t, (float left, float right, float bottom, float top) view, bool everywhere)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case ParticleSystem ps: ps.sprite?.texture.Ahead(); break;
                case Animator a:
                    foreach (var s in a.states)
                        foreach (var f in s.frames) f?.texture.Ahead();
                    break;
                case SpriteRenderer sr when sr.sprite != null:
                    var p = t.position;
                    if (everywhere || (p.X >= view.left && p.X <= view.right && p.Y >= view.bottom && p.Y <= view.top)) sr.sprite.texture.Ahead();
                    break;
            }
        }
        for (int i = 0; i < t.children.Count; i++) AheadTree(t.children[i], view, everywhere);
    }

    static void MarkTree(Transform t, Action<Texture> keep, (float left, float right, float bottom, float top) view, bool active)
    {
        active &= t.gameObject.activeSelf;
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case SpriteRenderer sr when sr.sprite != null:
                    if (!active || Reaches(sr.sprite, t, view)) keep(sr.sprite.texture);
                    break;
                case ParticleSystem ps when ps.sprite != null: keep(ps.sprite.texture); break;
                case Animator a:
                    foreach (var s in a.states)
                        foreach (var f in s.frames)
                            if (f != null) keep(f.texture);
                    break;
            }
        }
        for (int i = 0; i < t.children.Count; i++) MarkTree(t.children[i], keep, view, active);
    }

    /// <summary>True when the sprite's picture, turned any way around its pivot, can reach into <paramref name="view"/>.</summary>
    static bool Reaches(Sprite sprite, Transform t, (float left, float right, float bottom, float top) view)
    {
        var s = t.lossyScale;
        float w = sprite.size.X * MathF.Abs(s.X), h = sprite.size.Y * MathF.Abs(s.Y);
        float px = MathF.Max(sprite.pivot.X, 1f - sprite.pivot.X) * w, py = MathF.Max(sprite.pivot.Y, 1f - sprite.pivot.Y) * h;
        float r = MathF.Sqrt(px * px + py * py);
        var p = t.position;
        return p.X + r >= view.left && p.X - r <= view.right && p.Y + r >= view.bottom && p.Y - r <= view.top;
    }
}
