namespace Zorbel.SceneBuilder;

/// <summary>
/// The first scene of the program: the maker's logo. The logo parts sit under "Canvas", scaled
/// 0.01, so the splash moves them in canvas units (x 500 is 5 world units right of the centre).
/// </summary>
public sealed class StartScene : ISceneGenerator
{
    const float CanvasScale = 0.01f;

    public IEnumerable<SceneFile> Generate(BuildContext context)
    {
        var scene = new SceneFile("Start") { ClearColor = "#e6e2ff" };
        scene.Add(new SceneObject("Main Camera").At(0, 0, -10).With("Camera", ("orthographicSize", 5.625f)));
        scene.Add(SpriteFit.Song());

        scene.Add(new SceneObject("background").At(0, 0, 10)
            .Scaled(SpriteFit.Cover(context, "splash/background", 20.2f, 11.45f))
            .With("SpriteRenderer", ("sprite", "splash/background"), ("sortingOrder", 0)));

        // Canvas children: sizes in world units turned into canvas scales (1 world unit = 100 canvas units).
        float Canvas(string sprite, float w, float h) => SpriteFit.Within(context, sprite, w, h) / CanvasScale;

        var canvas = new SceneObject("Canvas").Scaled(CanvasScale);
        canvas.Child(new SceneObject("moving_star").At(-500, 260, 0)
            .Scaled(Canvas("splash/moving_star", 1.6f, 1.6f))
            .With("SpriteRenderer", ("sprite", "splash/moving_star"), ("sortingOrder", 5)));
        canvas.Child(new SceneObject("vorlaneLogo").At(0, 60, 0)
            .Scaled(Canvas("splash/vorlaneLogo", 4.5f, 4.5f))
            .With("SpriteRenderer", ("sprite", "splash/vorlaneLogo"), ("color", "#ffffffff"), ("sortingOrder", 10)));
        canvas.Child(new SceneObject("vorlaneLogoTitle").At(0, -270, 0)
            .Scaled(Canvas("splash/vorlaneLogoTitle", 9f, 1.6f))
            .With("SpriteRenderer", ("sprite", "splash/vorlaneLogoTitle"), ("color", "#ffffffff"), ("sortingOrder", 10)));
        scene.Add(canvas);

        scene.Add(new SceneObject("Splash").With("SplashScript"));
        yield return scene;
    }
}
