namespace Zorbel.Engine;

/// <summary>
/// Where pictures decode: on the thread pool, but on at most half of the processors at once. A
/// scene change can start a hundred decodes in one frame; queued straight on the pool they came
/// before anything asked for after them, such as the decode of a sound that the scene's scripts
/// play in their first frame, which the frame then waited for (and all those threads drew the
/// processors away from the frame itself). All of them decode about as fast this way.
/// </summary>
internal static class PictureDecodes
{
    /// <summary>At most this many pictures decode side by side.</summary>
    internal static readonly int Width = Math.Max(1, Environment.ProcessorCount / 2);

    static readonly TaskFactory Factory = new(
        CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskContinuationOptions.None,
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Width).ConcurrentScheduler);

    /// <summary>Runs a decode as soon as one of the decoding places is free.</summary>
    internal static Task<T> Run<T>(Func<T> decode) => Factory.StartNew(decode);
}
