namespace Zorbel.Engine;

/// <summary>A world's sound as components reach it: <c>world?.audio</c>.</summary>
public static class WorldAudio
{
    extension(IWorld world)
    {
        /// <summary>The world's audio system: its voices, its volumes, the device.</summary>
        public AudioSystem? audio => (world as IAudioWorld)?.audio;
    }
}
