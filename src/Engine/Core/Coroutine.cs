using System.Collections;

namespace Zorbel.Engine;

/// <summary>A resumable routine owned by a behaviour.</summary>
public sealed class Coroutine
{
    readonly IEnumerator _routine;
    readonly Stack<IEnumerator> _stack = new();
    object? _waitingOn;
    public Behaviour owner { get; }
    public bool isDone { get; private set; }
    /// <summary>What the routine waits for now (null: the next frame).</summary>
    internal object? waitingOn => _waitingOn;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        _routine = routine;
        _stack.Push(routine);
    }

    public void Stop()
    {
        isDone = true;
        if (_waitingOn is ICancelableOperation op && !op.isDone) op.Cancel();
        _waitingOn = null;
    }

    /// <summary>Advances the routine once if what it waits for is ready. Returns false when it has ended.</summary>
    internal bool Step()
    {
        if (isDone) return false;
        if (!owner.isAlive) { Stop(); return false; }
        if (_waitingOn is IAsyncOperation op && !op.isDone) return true;
        if (_waitingOn is Coroutine c && !c.isDone) return true;
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext()) { _stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            _waitingOn = y;
            return true;
        }
        isDone = true;
        return false;
    }
}
