namespace Zorbel.SceneBuilder;

/// <summary>The first scene of the program (the splash screen is built here).</summary>
public sealed class StartScene : ISceneGenerator
{
    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("Start") { ClearColor = "#7ec8f0" };
        scene.Add(new SceneObject("Main Camera").At(0, 0, -10).With("Camera", ("orthographicSize", 5.625f)));
        yield return scene;
    }
}
