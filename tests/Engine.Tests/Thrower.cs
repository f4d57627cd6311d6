namespace Zorbel.Engine.Tests;

/// <summary>Throws from Update every frame.</summary>
public class Thrower : Behaviour
{
    public int updates;
    protected override void Update() { updates++; throw new InvalidOperationException("boom"); }
}
