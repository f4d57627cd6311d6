using System.Numerics;

namespace Zorbel.Engine;

// What the world holds for drawing: its cameras and its renderers.
public sealed partial class World
{
    /// <summary>
    /// A scene was set up in a window: the previous scene's pictures that this one does not use are
    /// released at the end of the frame after the one that runs the new scene's Start calls. Their
    /// deletion costs the software renderer several milliseconds, which came on top of the load's
    /// own frame; two frames later the window is still showing the last scene's frame while the new
    /// one's pictures decode. Pictures decode when the window is about to show them (see WindowHost).
    /// </summary>
    internal void ReleaseUnusedTextures() => _texturesDueFrame = Time.frameCount + 2;

    long _texturesDueFrame = -1;

    /// <summary>At the end of a frame, before a scene asked for in it loads: the release a load left for it.</summary>
    void ReleaseTexturesIfDue()
    {
        if (_texturesDueFrame < 0 || Time.frameCount < _texturesDueFrame) return;
        _texturesDueFrame = -1;
        SceneTextures.Loaded(this);
    }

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
