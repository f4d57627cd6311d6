namespace Zorbel.Engine;

/// <summary>What drawing needs of a world: its renderers and cameras, the screen and the
/// backdrop; and, to tell whether a frame would look the same, its scene loads and the pointer.</summary>
internal interface IRenderWorld : IContentWorld
{
    List<Renderer> renderers { get; }
    List<Camera> cameras { get; }
    Camera? mainCamera { get; }
    int screenWidth { get; }
    int screenHeight { get; }
    Color clearColor { get; }
    /// <summary>How many scene loads have completed.</summary>
    int sceneLoads { get; }
    /// <summary>The pointer is held, or was pressed or released in this frame.</summary>
    bool pointerActive { get; }
}
