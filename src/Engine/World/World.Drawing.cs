namespace Zorbel.Engine;

// What the world holds for drawing: its cameras and its renderers.
public sealed partial class World
{
    /// <summary>
    /// A scene was set up in a window: the previous scene's pictures that this one does not use are
    /// released. Pictures decode when the window is about to show them (see WindowHost).
    /// </summary>
    internal void ReleaseUnusedTextures() => SceneTextures.Loaded(this);

    /// <summary>The camera of the scene: the live camera on "Main Camera", else the first live camera.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.live) continue;
                if (c.gameObject.name == "Main Camera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Every live renderer in draw order (see <see cref="DrawOrder"/>).</summary>
    internal void SortRenderers(List<Renderer> into) => DrawOrder.Sort(renderers, into);
}
