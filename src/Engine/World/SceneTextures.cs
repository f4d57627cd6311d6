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
        // The released pictures' blocks went straight back; the holes the change leaves in the C heap follow.
        NativeHeap.TrimSoon();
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
