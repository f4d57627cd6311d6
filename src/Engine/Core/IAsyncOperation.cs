namespace Zorbel.Engine;

/// <summary>Something a routine can wait for: resumes on the main thread once <see cref="isDone"/>.</summary>
public interface IAsyncOperation
{
    bool isDone { get; }
}
