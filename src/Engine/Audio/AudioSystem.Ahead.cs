namespace Zorbel.Engine;

public sealed partial class AudioSystem
{
    /// <summary>
    /// Hands a clip the first scene plays to the device before the scene starts (see
    /// <see cref="AudioClip.ReadyForDevice"/>), so that the main thread does not wait for its decode;
    /// only before anything plays, on the thread that set the system up.
    /// </summary>
    internal void ReadyAhead(AudioClip clip, Task stop)
    {
        if (silent || _disposed) return;
        if (clip.ReadyForDevice(stop)) _decoded.Add(clip);
    }
}
