using Zorbel.Engine;

namespace Zorbel;

/// <summary>The close button of the grown-ups' check, and the shade around the card.</summary>
public class GateCloseScript : Behaviour
{
    protected override void OnPointerDown() => transform.parent?.gameObject.GetComponent<ParentalGate>()?.Close();
}
