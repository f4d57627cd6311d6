namespace Zorbel.Engine;

/// <summary>What a scene keeps of the pictures of the one before it.</summary>
internal static class SceneTextures
{
    static int _mark;

    /// <summary>
    /// Called when a scene has been set up in a window: the pictures that its renderers and
    /// animations name, active or not, and those of the objects kept across loads, stay; the others
    /// are released.
    /// </summary>
    internal static void Loaded(World world)
    {
        int mark = ++_mark;
        foreach (var root in world.rootObjects) MarkTree(root.transform, mark);
        Texture.ReleaseUnmarked(mark);
        Texture.ClearAhead();
        // The released pictures' blocks went straight back; the holes the change leaves in the C heap follow.
        NativeHeap.TrimSoon();
        var cam = world.mainCamera;
        if (cam == null) return;
        var c = cam.transform.position;
        float h = cam.orthographicSize * ViewMargin, w = h * Camera.DesignAspect;
        var view = (left: c.X - w, right: c.X + w, bottom: c.Y - h, top: c.Y + h);
        foreach (var root in world.rootObjects) AheadTree(root.transform, view);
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

    static void MarkTree(Transform t, int mark)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case SpriteRenderer sr: sr.sprite?.texture.Keep(mark); break;
                case ParticleSystem ps: ps.sprite?.texture.Keep(mark); break;
                case Animator a:
                    foreach (var s in a.states)
                        foreach (var f in s.frames) f?.texture.Keep(mark);
                    break;
            }
        }
        for (int i = 0; i < t.children.Count; i++) MarkTree(t.children[i], mark);
    }
}
