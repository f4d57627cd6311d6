namespace Zorbel.Engine;

/// <summary>
/// A tween that was made; the options return the handle so they chain. A handle of a tween that
/// has ended (or was dropped) does nothing.
/// </summary>
public readonly struct TweenHandle
{
    readonly TweenState? _state;
    readonly int _version;

    internal TweenHandle(TweenState state) { _state = state; _version = state.version; }

    TweenState? live => _state != null && _state.version == _version && !_state.done ? _state : null;

    /// <summary>True until the tween ends, is stopped or is dropped (also while it waits for its delay).</summary>
    public bool isActive => live != null;

    /// <summary>True once it has started and until it ends.</summary>
    public bool isRunning => live is { started: true };

    /// <summary>Duration of a run in seconds (default 1); 0 or less jumps to the end at the start.</summary>
    public TweenHandle Over(float seconds)
    {
        var s = live;
        if (s != null) s.duration = float.IsNaN(seconds) ? 0f : seconds;
        return this;
    }

    /// <summary>Delay in seconds before the tween starts (default 0); with a loop, before every run.</summary>
    public TweenHandle After(float seconds)
    {
        var s = live;
        if (s != null) s.delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>The easing curve (default OutExpo).</summary>
    public TweenHandle Ease(Ease e)
    {
        var s = live;
        if (s != null) s.ease = e;
        return this;
    }

    /// <summary>How the tween repeats (default None).</summary>
    public TweenHandle Loop(LoopMode mode)
    {
        var s = live;
        if (s != null) s.loop = mode;
        return this;
    }

    /// <summary>MoveTo and RotateTo in the parent's space instead of the world's; other forms ignore it.</summary>
    public TweenHandle Local()
    {
        var s = live;
        if (s != null && (s.form == TweenForm.MoveTo || s.form == TweenForm.RotateTo)) s.local = true;
        return this;
    }

    /// <summary>
    /// When the tween completes, calls the parameterless method of that name on every component
    /// of the target (default: the tweened object) that has one.
    /// </summary>
    public TweenHandle Then(string method, GameObject? target = null)
    {
        var s = live;
        if (s != null)
        {
            s.callback = string.IsNullOrEmpty(method) ? null : method;
            s.callbackTarget = target ?? s.owner;
        }
        return this;
    }

    /// <summary>Ends the tween where it stands, without its callback.</summary>
    public void Stop()
    {
        var s = live;
        s?.system.End(s);
    }
}
