namespace Zorbel.Engine;

/// <summary>A world's scene loading as components reach it: <c>world?.scenes</c>.</summary>
public static class WorldScenes
{
    extension(IWorld world)
    {
        /// <summary>The world's scene manager: the running scene, the one asked for.</summary>
        public SceneManager? scenes => (world as ISceneWorld)?.scenes;
    }
}
