namespace Zorbel.Engine;

/// <summary>What the pointer needs of a world: its pointer, the screen and the camera that maps
/// the screen into the world.</summary>
internal interface IInputWorld : IWorld
{
    PointerInput pointer { get; }
    int screenWidth { get; }
    int screenHeight { get; }
    Camera? mainCamera { get; }
}
