namespace Zorbel.Engine;

/// <summary>What sound needs of a world: its audio system (voices, volumes, the device).</summary>
internal interface IAudioWorld : IWorld
{
    AudioSystem audio { get; }
}
