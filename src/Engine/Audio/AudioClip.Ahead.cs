namespace Zorbel.Engine;

public sealed partial class AudioClip
{
    /// <summary>
    /// Waits for the clip's decode (until <paramref name="stop"/> completes) and makes its device
    /// sound, so that its first play starts at once; false when it could not be made (streamed or
    /// made in memory, a failed decode, or not decoded in time: the first play then does as always).
    /// Only while nothing else uses the clip (a worker thread, before the first scene plays it).
    /// </summary>
    internal bool ReadyForDevice(Task stop)
    {
        if (_effect != null) return true;
        if (_decodeFailed || _kind == Kind.Memory || streamed) return false;
        Prepare();
        if (_decoding is not { } decoding) return false;
        Task.WaitAny(decoding, stop);
        return decoding.IsCompleted && Effect() != null;
    }
}
