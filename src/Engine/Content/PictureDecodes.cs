namespace Zorbel.Engine;

/// <summary>
/// Where pictures decode: on the thread pool, but never on all of its threads at once. A scene
/// change can start a hundred decodes in one frame; queued straight on the pool they would come
/// before anything asked for after them, such as the decode of a sound its scripts play in their
/// first frame, which the frame then waits for. Two of the pool's threads stay free for those.
/// </summary>
internal static class PictureDecodes
{
    /// <summary>At most this many pictures decode side by side.</summary>
    internal static readonly int Width = Math.Max(1, Environment.ProcessorCount - 2);

    static readonly TaskFactory Factory = new(
        CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskContinuationOptions.None,
        new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Width).ConcurrentScheduler);

    /// <summary>Runs a decode as soon as one of the decoding places is free.</summary>
    internal static Task<T> Run<T>(Func<T> decode) => Factory.StartNew(decode);
}
