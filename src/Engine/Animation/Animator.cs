namespace Zorbel.Engine;

/// <summary>
/// Switches the SpriteRenderer of its object through the frames of named states. Enabling the
/// animator starts <see cref="defaultState"/>; <see cref="Play"/> restarts a state from its
/// first frame (an unknown name changes nothing). Frame i of a state shows from i / fps seconds
/// of frame time after the state began. A looping state starts over; one that does not loop
/// goes on to its <c>next</c> state, or holds its last frame.
/// </summary>
public sealed class Animator : Component, ITicking
{
    public List<AnimatorState> states = new();
    public string defaultState = "";
    public string currentState { get; private set; } = "";
    /// <summary>Index of the frame shown in the current state.</summary>
    public int currentFrame { get; private set; }
    /// <summary>Seconds of frame time since the current state began.</summary>
    public float stateTime => _time;
    /// <summary>True once a state that does not loop and has no next state shows its last frame for good.</summary>
    public bool isHolding { get; private set; }

    AnimatorState? _state;
    float _time;
    SpriteRenderer? _renderer;

    /// <summary>Restarts the named state from frame 0; an unknown name leaves the current state playing.</summary>
    public void Play(string state)
    {
        var s = Find(state);
        if (s == null) return;
        Enter(s, 0f);
    }

    AnimatorState? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = 0; i < states.Count; i++) if (states[i] != null && states[i].name == name) return states[i];
        return null;
    }

    void Enter(AnimatorState s, float time)
    {
        _state = s;
        currentState = s.name;
        _time = time;
        isHolding = false;
        currentFrame = -1;
        Show(FrameAt(s, time));
    }

    static int FrameAt(AnimatorState s, float time)
    {
        int n = s.frames.Length;
        if (n == 0 || s.fps <= 0) return 0;
        // A hair of slack so that frame boundaries summed from float frame times land on time.
        int f = (int)MathF.Floor(time * s.fps + 1e-4f);
        return f;
    }

    void Show(int frame)
    {
        var s = _state!;
        int n = s.frames.Length;
        if (n == 0) { currentFrame = 0; return; }
        frame = Math.Clamp(frame, 0, n - 1);
        if (frame == currentFrame) return;
        currentFrame = frame;
        if (_renderer == null || !_renderer.isAlive) _renderer = GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.sprite = s.frames[frame];
    }

    void ITicking.Tick(float dt)
    {
        var s = _state;
        if (s == null || isHolding) return;
        _time += dt;
        int n = s.frames.Length;
        if (n == 0 || s.fps <= 0) return;
        int f = FrameAt(s, _time);
        if (f < n) { Show(f); return; }
        float length = n / s.fps;
        if (s.loop)
        {
            _time %= length;
            Show(FrameAt(s, _time) % n);
            return;
        }
        var next = Find(s.next);
        if (next != null)
        {
            // The time past the end belongs to the next state.
            float over = Math.Min(_time - length, next.fps > 0 && next.frames.Length > 0 ? next.frames.Length / next.fps : 0f);
            Enter(next, Math.Max(0f, over));
            return;
        }
        Show(n - 1);
        isHolding = true;
    }

    protected internal override void OnEnable()
    {
        world?.ticking.Add(this);
        _renderer = GetComponent<SpriteRenderer>();
        var d = Find(defaultState);
        if (d != null) Enter(d, 0f);
    }

    protected internal override void OnDisable() => world?.ticking.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        // The copy drives its own renderer, found again when it is enabled.
        _renderer = null;
    }
}
