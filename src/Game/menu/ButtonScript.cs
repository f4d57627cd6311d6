using Zorbel.Engine;

namespace Zorbel;

/// <summary>The utility buttons of the game; chooses its role from its object's name.</summary>
public class ButtonScript : Behaviour
{
    public string subject = "Zorbel Free";
    public string body = "";
}
