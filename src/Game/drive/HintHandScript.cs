using Zorbel.Engine;

namespace Zorbel;

/// <summary>The hint hand over the pedal: bobs gently up and down until the drive hides it.</summary>
public class HintHandScript : Behaviour
{
    /// <summary>How far the hand rises, in its parent's units, and how long one way takes.</summary>
    public float bobHeight = 25f;
    public float bobSeconds = 0.55f;

    protected override void Start()
    {
        Tween.MoveTo(gameObject, y: transform.localPosition.Y + bobHeight).Local()
            .Over(bobSeconds).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong);
    }
}
