namespace Zorbel.SceneBuilder.Feel;

/// <summary>
/// The finishing touches every scene shares, laid over what the scene generators made, so that
/// each generator keeps to its own layout:
/// - every button a child or a parent presses answers at once (PressFeedback: a soft sound and a
///   squash that springs back), and the menu's mascot giggles and waves when tapped;
/// - the home button stands in the same corner at the same size on screen in every scene;
/// - the rewards: the sparkle of a snapped piece, the party at the end of a puzzle and at the
///   finish line, and the revving layer of the drive's engine.
/// </summary>
public static class FeelLayer
{
    public static void Apply(SceneFile scene, BuildContext ctx)
    {
        HomeCorner.Apply(scene, ctx);
        switch (scene.Name)
        {
            case "Main": Buttons.Menu(scene); break;
            case "Puzzle": Buttons.Puzzle(scene); Rewards.Puzzle(scene); break;
            case "TestCar": Rewards.Drive(scene); break;
            case "Words": Buttons.Words(scene); break;
            case "scene_about": Buttons.About(scene); break;
        }
    }
}
