using Zorbel.Engine;

namespace Zorbel;

/// <summary>The mascot: greets the child when the menu opens.</summary>
public class BoyScript : Behaviour
{
    protected override void Start()
    {
        if (Scenes.activeSceneName == "Main") GetComponent<Animator>()!.Play("Boy-Hello");
    }

    /// <summary>Back to the greeting.</summary>
    public void hello()
    {
        GetComponent<Animator>()!.Play("Boy-Hello");
    }
}
