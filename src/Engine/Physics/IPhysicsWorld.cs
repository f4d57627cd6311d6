namespace Zorbel.Engine;

/// <summary>What the physics components need of their world: its physics system.</summary>
internal interface IPhysicsWorld : IWorld
{
    PhysicsSystem physics { get; }
}
