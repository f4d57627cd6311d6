namespace Zorbel.SceneBuilder;

/// <summary>Makes one or more scene files. Every class implementing it is run by the builder.</summary>
public interface ISceneGenerator
{
    IEnumerable<SceneFile> Generate(BuildContext context);
}
