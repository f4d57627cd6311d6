namespace Zorbel.Engine;

/// <summary>
/// The running game world, the hub on top of the engine: objects, the frame loop and the
/// subsystems. Every object belongs to the world it was created in, and its components reach
/// their subsystems through that world, seen through the interfaces the layers below declare
/// (<see cref="IWorld"/> for the base, <see cref="IPhysicsWorld"/>, <see cref="IRenderWorld"/>, ...:
/// World.Layers.cs); none of them names this class. <see cref="Current"/> is the world whose
/// frame (or scene load) runs, the one meant by the static calls that have no object to ask
/// (GameObject.Find, Resources.Load, Scenes.LoadScene, Camera.main, ...) and by <see cref="Time"/>;
/// several worlds may live side by side (tests), each with its own clock. The window host and
/// the headless host both drive a world through <see cref="Step"/>.
///
/// Frame order: starts; fixed physics steps with their contact callbacks; pointer callbacks;
/// updates; coroutines; tweens; late updates; (drawing, by the host); end of frame: queued
/// destroys, then a requested scene load.
/// </summary>
public sealed partial class World : IDisposable, IPhysicsWorld, IRenderWorld, IInputWorld, IAudioWorld, ITweenWorld, ISceneWorld
{
    /// <summary>The world whose frame or scene load runs (see <see cref="RunningWorld"/>).</summary>
    public static World? Current => RunningWorld.current as World;

    // This world's clock while another world is current (Time shows the current world's).
    float _deltaTime, _fixedTime;
    double _time;
    long _frameCount;

    /// <summary>Most fixed steps one frame may catch up; the rest of a long frame is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    internal readonly List<GameObject> roots = new();
    readonly List<Behaviour> _pendingStart = new();
    readonly List<Behaviour> _startBuffer = new();
    readonly List<Behaviour> _updates = new();
    readonly List<Behaviour> _lateUpdates = new();
    readonly List<Coroutine> _coroutines = new();
    readonly List<GameObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<IPointerTarget> pointerTargets = new();
    /// <summary>Engine components advanced every frame right after the updates (particles, animators).</summary>
    internal readonly List<ITicking> ticking = new();
    long _sequence;
    double _accumulator;
    long _fixedSteps;
    bool _compactNeeded;

    public SceneManager scenes { get; }
    public ContentStore content { get; }
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The pointer of a touch game, not a memory address.")]
    public PointerInput pointer { get; }
    public PhysicsSystem physics { get; }
    public TweenSystem tweens { get; }
    public AudioSystem audio { get; }

    /// <summary>Size of the window (or of the headless screen) in pixels.</summary>
    public int screenWidth { get; private set; } = 1280;
    public int screenHeight { get; private set; } = 720;
    public Color clearColor { get; set; } = new(0.1f, 0.1f, 0.15f, 1f);
    /// <summary>Set to false by hosts without a window: nothing is drawn or decoded for drawing.</summary>
    public bool headless { get; }

    public World(ContentStore content, bool headless, AudioSystem? audio = null)
    {
        this.content = content;
        this.headless = headless;
        Enter();
        pointer = new PointerInput(this);
        scenes = new SceneManager(this);
        physics = new PhysicsSystem();
        tweens = new TweenSystem();
        this.audio = audio ?? new AudioSystem(silent: true);
    }

    public void Dispose()
    {
        foreach (var go in roots.ToArray()) DestroyNow(go);
        roots.Clear();
        physics.Dispose();
        audio.Dispose();
        // Downloads left going for a later visit have none to come: they end with the world.
        Packages.DropDetached(content);
        RunningWorld.Leave(this);
    }

    public void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(0, width);
        screenHeight = Math.Max(0, height);
    }

    internal long NextSequence() => ++_sequence;

    /// <summary>Makes this the current world (the static calls and <see cref="Time"/> mean it),
    /// keeping the clock of the one that was current.</summary>
    internal void Enter()
    {
        if (Current == this) return;
        Current?.KeepClock();
        RunningWorld.Enter(this);
        Time.deltaTime = _deltaTime;
        Time.fixedTime = _fixedTime;
        Time.time = _time;
        Time.frameCount = _frameCount;
    }

    void KeepClock()
    {
        _deltaTime = Time.deltaTime;
        _fixedTime = Time.fixedTime;
        _time = Time.time;
        _frameCount = Time.frameCount;
    }

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>Runs one frame with the given frame time in seconds.</summary>
    public void Step(float frameTime)
    {
        Enter();
        Time.deltaTime = frameTime;
        Time.time += frameTime;
        Time.frameCount++;

        RunStarts();

        _accumulator += frameTime;
        int steps = 0;
        while (_accumulator >= Time.fixedDeltaTime - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame) { _accumulator = 0; break; }
            _accumulator -= Time.fixedDeltaTime;
            steps++;
            _fixedSteps++;
            Time.fixedTime = (float)(_fixedSteps * (double)Time.fixedDeltaTime);
            physics.Step(Time.fixedDeltaTime);
        }
        if (_accumulator < 0) _accumulator = 0;

        pointer.Process();

        for (int i = 0; i < _updates.Count; i++)
        {
            var b = _updates[i];
            if (!b.live || !b.started || (b.callbacks & Callbacks.Update) == 0) continue;
            try { b.CallUpdate(); } catch (Exception e) { Report(b, "Update", e); }
        }

        for (int i = 0; i < ticking.Count; i++)
        {
            var t = ticking[i];
            try { t.Tick(frameTime); } catch (Exception e) { Report(t as Component, "Tick", e); }
        }

        for (int i = 0; i < _coroutines.Count; i++)
        {
            var c = _coroutines[i];
            bool running;
            try { running = c.Step(); } catch (Exception e) { Report(c.owner, "coroutine", e); running = false; }
            if (!running) { c.Stop(); _compactNeeded = true; }
        }

        tweens.Update(frameTime);
        audio.Update(frameTime);

        for (int i = 0; i < _lateUpdates.Count; i++)
        {
            var b = _lateUpdates[i];
            if (!b.live || !b.started || (b.callbacks & Callbacks.LateUpdate) == 0) continue;
            try { b.CallLateUpdate(); } catch (Exception e) { Report(b, "LateUpdate", e); }
        }

        EndOfFrame();
    }

    void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (int i = 0; i < _startBuffer.Count; i++)
        {
            var b = _startBuffer[i];
            if (b.destroyed || b.started) continue;
            if (!b.live) { _pendingStart.Add(b); continue; }
            b.started = true;
            if ((b.callbacks & Callbacks.Start) != 0)
            {
                try { b.CallStart(); } catch (Exception e) { Report(b, "Start", e); }
            }
        }
        _startBuffer.Clear();
    }

    void EndOfFrame()
    {
        FlushDestroys();
        if (_compactNeeded) Compact();
        scenes.LoadPendingScene();
    }

    internal void FlushDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    void Compact()
    {
        _compactNeeded = false;
        _updates.RemoveAll(b => { if (b.live && !b.destroyed) return false; b.listed = false; return true; });
        _lateUpdates.RemoveAll(b => !b.live || b.destroyed);
        _coroutines.RemoveAll(c => c.isDone);
    }

    /// <summary>Writes a callback's exception to the log once; the frame goes on.</summary>
    static void Report(Component? c, string callback, Exception e) => Log.CallbackFailed(c, callback, e);
}
