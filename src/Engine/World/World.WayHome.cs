using System.Numerics;

namespace Zorbel.Engine;

// A downloaded scene always has a way back home.
public sealed partial class World
{
    /// <summary>The name of the home button the engine adds to a downloaded scene that has none that works.</summary>
    public const string EngineHomeName = "engine home";

    /// <summary>
    /// Looks for a button that leads home: live, pressable (a live collider), drawn at a size, its
    /// centre inside the camera's view, and naming a scene there is. Without one, lays the
    /// engine's own home button over the top-left corner of the view, where the game keeps its own.
    /// </summary>
    void KeepAWayHome()
    {
        var cam = mainCamera;
        if (cam == null || !cam.isAlive) return;
        var home = PackageLimits.HomeScene;
        if (!content.HasOwnScene(home) && !content.HasPackageScene(home)) return;
        float halfH = cam.orthographicSize, halfW = halfH * Camera.DesignAspect;
        var c = cam.transform.position;
        foreach (var root in roots)
            if (LeadsHome(root.transform, home, c, halfW, halfH)) return;

        // The game's home button: a sixth of the view's half height in scale, in from the corner.
        var go = new GameObject(EngineHomeName);
        go.transform.position = new Vector3(c.X - halfW + 0.1134f * halfH, c.Y + halfH - 0.1458f * halfH, c.Z + 1.5f);
        go.transform.localScale = new Vector3(halfH / 6f, halfH / 6f, halfH / 6f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.Load<Sprite>(PackageLimits.HomePicture);
        sr.sortingOrder = 900;
        var col = go.AddComponent<CircleCollider2D>();
        col.radius = 0.75f;
        col.isTrigger = true;
        go.AddComponent<SceneLoadButton>().sceneName = home;
        Log.Write($"[warn] the downloaded scene '{scenes.activeSceneName}' has no working way back to '{home}': the engine's home button is laid over it");
    }

    static bool LeadsHome(Transform t, string home, Vector3 c, float halfW, float halfH)
    {
        var go = t.gameObject;
        if (go.isDestroyed || !go.activeSelf) return false;
        foreach (var comp in go.components)
        {
            if (comp is not IWayHome w || w.wayHome != home || comp is Behaviour { enabled: false }) continue;
            bool pressable = go.components.Any(x => x is Collider2D { enabled: true, receivesPointer: true });
            var s = t.lossyScale;
            var p = t.position;
            bool seen = Math.Abs(s.X) > 1e-4f && Math.Abs(s.Y) > 1e-4f && Math.Abs(p.X - c.X) <= halfW && Math.Abs(p.Y - c.Y) <= halfH;
            if (pressable && seen) return true;
        }
        for (int i = 0; i < t.children.Count; i++)
            if (LeadsHome(t.children[i], home, c, halfW, halfH)) return true;
        return false;
    }
}
