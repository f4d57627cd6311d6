using System.Numerics;

namespace Zorbel.Engine;

internal enum TweenForm : byte { MoveTo, MoveBy, RotateTo, RotateBy, ScaleTo, AudioTo }

/// <summary>One tween's arguments and progress. Pooled: <see cref="version"/> changes on reuse.</summary>
internal sealed class TweenState
{
    internal readonly TweenSystem system;
    internal TweenState(TweenSystem system) { this.system = system; }

    internal int version;

    // Arguments (compared by the start rule).
    internal TweenForm form;
    internal GameObject owner = null!;
    internal AudioSource? source;
    /// <summary>MoveTo/ScaleTo: target; MoveBy: amount; RotateTo: (degrees); RotateBy: (turns); AudioTo: (volume, pitch).</summary>
    internal Vector3 arg;
    /// <summary>Which coordinates of <see cref="arg"/> are named (bit 0 x, 1 y, 2 z).</summary>
    internal byte mask;
    internal float duration;
    internal float delay;
    internal Ease ease;
    internal LoopMode loop;
    internal bool local;
    internal string? callback;
    internal GameObject? callbackTarget;

    // Progress.
    internal bool started;
    internal bool done;
    /// <summary>Seconds advanced since creation, the delay included.</summary>
    internal double elapsed;
    internal Vector3 from, to;
    /// <summary>Which coordinates of from/to are written (bit 0 x, 1 y, 2 z).</summary>
    internal byte write;

    // The owner's tweens, linked.
    internal TweenState? prevOnObject, nextOnObject;

    internal void Reset(TweenForm form, GameObject owner, AudioSource? source, Vector3 arg, byte mask)
    {
        this.form = form; this.owner = owner; this.source = source; this.arg = arg; this.mask = mask;
        duration = 1f; delay = 0f; ease = Ease.OutExpo; loop = LoopMode.None; local = false;
        callback = null; callbackTarget = owner;
        started = false; done = false; elapsed = 0; from = to = default; write = 0;
        prevOnObject = nextOnObject = null;
    }

    /// <summary>Same subject, form and arguments: a second start of this tween would change nothing.</summary>
    internal bool SameArguments(TweenState o) =>
        form == o.form && owner == o.owner && source == o.source && arg == o.arg && mask == o.mask
        && duration == o.duration && delay == o.delay && ease == o.ease && loop == o.loop && local == o.local
        && string.Equals(callback, o.callback, StringComparison.Ordinal)
        && (callback == null || callbackTarget == o.callbackTarget);
}

/// <summary>
/// Runs the tweens of the world, advanced by the frame time after coroutines. The rules are
/// written at the top of Tween.cs. A steady frame allocates nothing: states are pooled, the
/// per-object index is a linked list through the states, callbacks are looked up once per type.
/// </summary>
public sealed class TweenSystem
{
    /// <summary>Shortest run of a looping tween, so a zero duration cannot spin forever.</summary>
    const float MinLoopDuration = 1e-3f;

    /// <summary>Tweens made up front, more than the game runs at once: starting one in play (a cheer, a press) allocates nothing.</summary>
    const int Room = 128;
    readonly List<TweenState> _active = new(Room);
    readonly Stack<TweenState> _pool = new(Room);
    /// <summary>First tween (oldest) of each object that has any.</summary>
    readonly Dictionary<GameObject, TweenState> _byObject = new(Room);
    bool _compactNeeded;

    internal TweenSystem()
    {
        for (int i = 0; i < Room; i++) _pool.Push(new TweenState(this));
    }

    /// <summary>Tweens not ended yet, waiting or running.</summary>
    public int runningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].done) n++;
            return n;
        }
    }

    internal TweenState Add(TweenForm form, GameObject go, AudioSource? source, Vector3 arg, byte mask)
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState(this);
        s.Reset(form, go, source, arg, mask);
        _active.Add(s);
        if (_byObject.TryGetValue(go, out var head))
        {
            var last = head;
            while (last.nextOnObject != null) last = last.nextOnObject;
            last.nextOnObject = s;
            s.prevOnObject = last;
        }
        else _byObject[go] = s;
        return s;
    }

    /// <summary>Ends a tween without its callback; it leaves the list at the end of the next pass.</summary>
    internal void End(TweenState s)
    {
        if (s.done) return;
        s.done = true;
        _compactNeeded = true;
        var prev = s.prevOnObject; var next = s.nextOnObject;
        if (next != null) next.prevOnObject = prev;
        if (prev != null) prev.nextOnObject = next;
        else if (next != null) _byObject[s.owner] = next;
        else _byObject.Remove(s.owner);
        s.prevOnObject = s.nextOnObject = null;
    }

    internal void Update(float dt)
    {
        // Tweens made by callbacks during this pass are appended and join from the next frame.
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _active[i];
            if (!s.done) Advance(s, dt);
        }
        if (_compactNeeded) Compact();
    }

    /// <summary>Stops every tween of the object without its callback.</summary>
    internal void StopAll(GameObject go)
    {
        while (_byObject.TryGetValue(go, out var head)) End(head);
    }

    internal bool IsRunning(GameObject go)
    {
        if (go == null || !_byObject.TryGetValue(go, out var s)) return false;
        for (; s != null; s = s.nextOnObject) if (s.started) return true;
        return false;
    }

    internal int Count(GameObject go)
    {
        if (go == null || !_byObject.TryGetValue(go, out var s)) return 0;
        int n = 0;
        for (; s != null; s = s.nextOnObject) n++;
        return n;
    }

    void Compact()
    {
        _compactNeeded = false;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var s = _active[r];
            if (s.done)
            {
                s.version++;
                s.owner = null!; s.source = null; s.callback = null; s.callbackTarget = null;
                _pool.Push(s);
            }
            else _active[w++] = s;
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    void Advance(TweenState s, float dt)
    {
        var go = s.owner;
        if (go.isDestroyed || (s.source != null && !s.source.isAlive)) { End(s); return; }
        if (!go.activeInHierarchy) return;

        s.elapsed += dt;
        double delay = s.delay;
        if (!s.started)
        {
            if (s.elapsed < delay) return;
            if (!Begin(s)) return;
        }

        double duration = s.duration;
        if (s.loop == LoopMode.None)
        {
            double t = s.elapsed - delay;
            if (!(duration > 0) || t >= duration)
            {
                Apply(s, 1f);
                End(s);
                if (s.callback != null) Complete(s);
                return;
            }
            Apply(s, Easing.Evaluate(s.ease, (float)(t / duration)));
            return;
        }

        if (!(duration >= MinLoopDuration)) duration = MinLoopDuration;
        double period = delay + duration;
        double run = Math.Floor(s.elapsed / period);
        double inRun = s.elapsed - run * period;
        if (inRun < 0) inRun = 0;
        float e;
        if (inRun < delay)
        {
            // Between runs: hold where the previous run ended.
            bool previousForward = s.loop == LoopMode.Loop || ((long)(run - 1) & 1) == 0;
            e = previousForward ? 1f : 0f;
        }
        else
        {
            float t = (float)((inRun - delay) / duration);
            bool forward = s.loop == LoopMode.Loop || ((long)run & 1) == 0;
            e = Easing.Evaluate(s.ease, forward ? t : 1f - t);
        }
        Apply(s, e);
    }

    /// <summary>The start: the start rule, then the start and end values. False if the tween was dropped.</summary>
    bool Begin(TweenState s)
    {
        for (var o = _byObject[s.owner]; o != null;)
        {
            var next = o.nextOnObject;
            if (o != s && o.started && o.form == s.form && o.source == s.source)
            {
                if (o.SameArguments(s)) { End(s); return false; }
                End(o); // stops where it stands
            }
            o = next;
        }

        var tr = s.owner.transform;
        Vector3 from, to;
        byte write = s.mask;
        switch (s.form)
        {
            case TweenForm.MoveTo:
                from = s.local ? tr.localPosition : tr.position;
                to = Pick(from, s.arg, s.mask);
                break;
            case TweenForm.MoveBy:
            {
                from = tr.position;
                var a = s.arg;
                var offset = tr.right * a.X + tr.up * a.Y + new Vector3(0, 0, a.Z);
                to = from + offset;
                write = (byte)((offset.X != 0 ? 1 : 0) | (offset.Y != 0 ? 2 : 0) | (offset.Z != 0 ? 4 : 0));
                break;
            }
            case TweenForm.RotateTo:
            {
                float a = s.local ? tr.localRotation : tr.rotation;
                from = new Vector3(a, 0, 0);
                to = new Vector3(a + ShorterTurn(a, s.arg.X), 0, 0);
                break;
            }
            case TweenForm.RotateBy:
            {
                float a = tr.localRotation;
                from = new Vector3(a, 0, 0);
                // Turns are written as decimals (-0.3); rounded to 1e-4 degrees so -0.3 turns is
                // exactly -108 and not the float product -108.0000076.
                float degrees = (float)Math.Round(s.arg.X * 360.0, 4);
                to = new Vector3(a + degrees, 0, 0);
                break;
            }
            case TweenForm.ScaleTo:
                from = tr.localScale;
                to = Pick(from, s.arg, s.mask);
                break;
            default: // AudioTo
                from = new Vector3(s.source!.volume, s.source.pitch, 0);
                to = s.arg;
                break;
        }
        s.from = from; s.to = to; s.write = write;
        s.started = true;
        return true;
    }

    static Vector3 Pick(Vector3 current, Vector3 target, byte mask) => new(
        (mask & 1) != 0 ? target.X : current.X,
        (mask & 2) != 0 ? target.Y : current.Y,
        (mask & 4) != 0 ? target.Z : current.Z);

    /// <summary>The turn in degrees from an angle to a target angle the shorter way, in (-180, 180].</summary>
    static float ShorterTurn(float from, float target)
    {
        double d = ((double)target - from) % 360.0;
        if (d > 180) d -= 360;
        else if (d <= -180) d += 360;
        return (float)d;
    }

    static float Lerp(float a, float b, float e) => e == 0f ? a : e == 1f ? b : a + (b - a) * e;

    static Vector3 Blend(Vector3 current, Vector3 from, Vector3 to, byte write, float e)
    {
        if ((write & 1) != 0) current.X = Lerp(from.X, to.X, e);
        if ((write & 2) != 0) current.Y = Lerp(from.Y, to.Y, e);
        if ((write & 4) != 0) current.Z = Lerp(from.Z, to.Z, e);
        return current;
    }

    static void Apply(TweenState s, float e)
    {
        var tr = s.owner.transform;
        switch (s.form)
        {
            case TweenForm.MoveTo:
            case TweenForm.MoveBy:
                if (s.write == 0) return;
                if (s.local) tr.localPosition = Blend(tr.localPosition, s.from, s.to, s.write, e);
                else tr.position = Blend(tr.position, s.from, s.to, s.write, e);
                break;
            case TweenForm.RotateTo:
                if (s.local) tr.localRotation = Lerp(s.from.X, s.to.X, e);
                else tr.rotation = Lerp(s.from.X, s.to.X, e);
                break;
            case TweenForm.RotateBy:
                tr.localRotation = Lerp(s.from.X, s.to.X, e);
                break;
            case TweenForm.ScaleTo:
                if (s.write != 0) tr.localScale = Blend(tr.localScale, s.from, s.to, s.write, e);
                break;
            default:
                s.source!.volume = Lerp(s.from.X, s.to.X, e);
                s.source.pitch = Lerp(s.from.Y, s.to.Y, e);
                break;
        }
    }

    /// <summary>Calls the completion method on each component of the target that has it.</summary>
    static void Complete(TweenState s)
    {
        var target = s.callbackTarget;
        var name = s.callback;
        if (target == null || name == null || target.isDestroyed) return;
        var comps = target.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var invoker = TweenCallbacks.Find(c.GetType(), name);
            if (invoker == null) continue;
            try { invoker.Invoke(c); }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null) { Log.CallbackFailed(c, name, e.InnerException); }
            catch (Exception e) { Log.CallbackFailed(c, name, e); }
        }
    }
}
