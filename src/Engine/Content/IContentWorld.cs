namespace Zorbel.Engine;

/// <summary>What loading needs of a world: the content it reads its scenes and resources from.</summary>
internal interface IContentWorld : IWorld
{
    ContentStore content { get; }
}
