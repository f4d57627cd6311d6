namespace Zorbel.Engine;

/// <summary>
/// Pictures a script knows it will show later in play (a title that slides in from beside the
/// view, a track the camera travels along): decoded now on worker threads and uploaded over the
/// next frames, so that showing them neither waits nor allocates. A scene's animation frames,
/// particles and the pictures placed in view are preloaded by themselves. Nothing happens in a
/// world without a window.
/// </summary>
public static class Preload
{
    /// <summary>Every picture of <paramref name="root"/> and its active children.</summary>
    public static void Pictures(GameObject? root)
    {
        if (root == null || World.Current is not { headless: false }) return;
        SceneTextures.AheadAll(root.transform);
    }

    /// <summary>Every picture of every active object of the scene.</summary>
    public static void ScenePictures()
    {
        if (World.Current is not { headless: false } w) return;
        var roots = w.rootObjects;
        for (int i = 0; i < roots.Count; i++) SceneTextures.AheadAll(roots[i].transform);
    }
}
