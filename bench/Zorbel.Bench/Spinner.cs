using Zorbel.Engine;

namespace Zorbel.Bench;

/// <summary>A per-frame component that does a little work, like a game script.</summary>
public sealed class Spinner : Behaviour
{
    public float speed = 30f;
    protected override void Update() => transform.localRotation += speed * Time.deltaTime;
}
