using Zorbel.Engine;

namespace Zorbel;

/// <summary>The home button: back to the menu, with the puzzle count cleared.</summary>
public class HomeButtonScript : Behaviour, IWayHome
{
    string? IWayHome.wayHome => "Main";

    protected override void OnPointerDown()
    {
        General.KidsScore = 0;
        Scenes.LoadScene("Main");
    }
}
