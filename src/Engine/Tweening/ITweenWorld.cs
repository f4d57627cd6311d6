namespace Zorbel.Engine;

/// <summary>What tweens need of a world: the system that runs them.</summary>
internal interface ITweenWorld : IWorld
{
    TweenSystem tweens { get; }
}
