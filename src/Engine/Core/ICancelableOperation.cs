namespace Zorbel.Engine;

/// <summary>An operation that can be dropped: a routine that stops while waiting on it cancels it.</summary>
public interface ICancelableOperation : IAsyncOperation
{
    void Cancel();
}
