using Zorbel.Engine;

namespace Zorbel;

/// <summary>A number key of the grown-ups' check.</summary>
public class GateKeyScript : Behaviour
{
    public int digit;

    protected override void OnPointerDown() => transform.parent?.gameObject.GetComponent<ParentalGate>()?.Tap(digit);
}
