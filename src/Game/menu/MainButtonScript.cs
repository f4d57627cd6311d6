using Zorbel.Engine;

namespace Zorbel;

/// <summary>A vehicle button of the menu strip: chooses its vehicle and opens the puzzle.</summary>
public class MainButtonScript : Behaviour
{
    /// <summary>The car identifier ("1" to "34") of this button's vehicle (not a scene name).</summary>
    public string SceneName = "";

    protected override void OnPointerDown()
    {
        General.KidsScore = 0;
        General.ActualCar = SceneName;
        Scenes.LoadScene("Puzzle");
    }
}
