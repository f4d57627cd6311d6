using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Engine;

/// <summary>The game in a desktop window: MonoGame drives the world's frames; the window, its input
/// and the start-up live here, the drawing in <see cref="SceneRenderer"/>.</summary>
public sealed partial class WindowHost : Game, IApplicationHost
{
    readonly GraphicsDeviceManager _graphics;
    readonly string _firstScene;
    World? _world;
    /// <summary>The batch of the fault card (the scene renderer has its own).</summary>
    SpriteBatch? _batch;
    SceneRenderer? _renderer;
    bool _f11Down;
    volatile bool _escapeQueued, _escapeHeld;
    bool _firstFrameReported;

    /// <summary>Milliseconds from process start to the first drawn frame, once it has been drawn.</summary>
    public static double? firstFrameMs { get; private set; }
    public static event Action? FirstFrameDrawn;

    public WindowHost(string title, string firstScene, Action registerComponents)
        : this(title, firstScene, ReadAhead.Start(firstScene, registerComponents)) { }

    /// <summary>A window whose first scene is being read ahead already (see <see cref="ReadAhead"/>).</summary>
    WindowHost(string title, string firstScene, ReadAhead readAhead)
    {
        _firstScene = firstScene;
        _readAhead = readAhead;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        KeepBackBuffer();
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = title;
        Window.AllowUserResizing = true;
        ChooseWindowSize();
        WatchPointer();
        WindowGone.Watch();
        // Key events, unlike the polled state, keep a press that is let go before the next frame;
        // a held key's repeats count once.
        Window.KeyDown += (_, e) => { if (e.Key == Keys.Escape && !_escapeHeld) { _escapeHeld = true; _escapeQueued = true; } };
        Window.KeyUp += (_, e) => { if (e.Key == Keys.Escape) _escapeHeld = false; };
    }

    readonly ReadAhead _readAhead;
    /// <summary>The window icon's pixels, decoding on a worker from the first scene's set-up on (see WindowIcon).</summary>
    Task<(byte[] rgba, int width, int height)?>? _icon;

    /// <summary>
    /// The first frame shows the first scene's backdrop colour at once; the scene itself is set up
    /// on the next update (its pictures are decoding in the meantime) and drawn from then on.
    /// </summary>
    void SetUpWorld()
    {
        _renderer = new SceneRenderer(GraphicsDevice, SceneRenderer.keepFrames ? GlxBoxCopy.TryStart() : null);
        _renderer.MakeReady();
        _world = _readAhead.Result();
        SyncScreenSize();
        Application.host = this;
        WatchScenes(_world);
        var world = _world;
        world.pointer.objectsShown = () => world.scenes.loadCount == _shownLoads;
        _world.scenes.LoadNow(_firstScene);
        ReadScenesAhead(_world.content);
        var content = _world.content;
        _icon = Task.Run(() => WindowIcon.Read(content));
    }

    /// <summary>Hands the decoded icon to the window once the first frame with pictures is on screen.</summary>
    void GiveIcon()
    {
        if (_icon == null || firstSceneFrameMs == null || !_icon.IsCompleted) return;
        var icon = _icon.IsCompletedSuccessfully ? _icon.Result : null;
        _icon = null;
        if (icon is { } i && !Sdl2.SetWindowIcon(Window.Handle, i.rgba, i.width, i.height))
            Log.Once("window-icon", "[warn] the window's icon could not be set");
    }

    void IApplicationHost.LeaveFullScreen() { if (_fullScreen) ToggleFullScreen(); }
    void IApplicationHost.Quit() { _quitting = true; Exit(); }

    /// <summary>The game itself asked to end (not the window manager).</summary>
    bool _quitting;
    bool _closeQueued;

    void SyncScreenSize()
    {
        var b = Window.ClientBounds;
        _world?.SetScreenSize(b.Width, b.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        WaitForFrame();
        base.Update(gameTime);
        if (WindowGone.seen && !_quitting)
        {
            // The window was destroyed under the game: it ends as if closed.
            _quitting = true;
            Exit();
            return;
        }
        if (WhileHidden()) return;
        if (_world == null)
        {
            if (!_firstFrameReported) return;
            SetUpWorld();
        }
        if (_world == null) return;
        if (UpdateFault()) return;
        GiveIcon();
        FitShownWindow();
        if (_sdlPointer != null)
        {
            for (int n = _sdlPointer.TakeF11Presses(); n > 0; n--) FullScreenKey();
        }
        else
        {
            bool f11 = Keyboard.GetState().IsKeyDown(Keys.F11);
            if (f11 && !_f11Down) FullScreenKey();
            _f11Down = f11;
        }
        SyncScreenSize();
        if (_escapeQueued) { _escapeQueued = false; Application.PressEscape(); }
        if (_closeQueued) { _closeQueued = false; Application.RequestClose(); }
        ReadPointer();
        StepWorld(_world, FrameTime(gameTime));
        if (NothingToRedraw(_world)) SuppressDraw();
    }

    void ReadPointer()
    {
        var p = _world!.pointer;
        int h = _world.screenHeight;
        if (_sdlPointer != null)
        {
            _sdlPointer.Deliver(p, _world.screenWidth, h);
            return;
        }
        // Touch first; the mouse stands in when no finger is down.
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var t = touches[0];
            var pos = new System.Numerics.Vector2(t.Position.X, h - t.Position.Y);
            if (t.State is TouchLocationState.Pressed) p.Press(pos);
            else if (t.State is TouchLocationState.Released or TouchLocationState.Invalid) p.Release(pos);
            else p.MoveTo(pos);
            return;
        }
        if (!IsActive && !p.held) return;
        var m = Mouse.GetState();
        var mp = new System.Numerics.Vector2(m.X, h - m.Y);
        bool down = m.LeftButton == ButtonState.Pressed;
        if (down && !p.held) p.Press(mp);
        else if (!down && p.held) p.Release(mp);
        else p.MoveTo(mp);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (DrawFault()) { base.Draw(gameTime); return; }
        var w = _world;
        if (w == null || _renderer == null)
        {
            if (!_firstFrameReported) DrawLaunchFrame(gameTime);
            return;
        }
        if (w.screenWidth <= 0 || w.screenHeight <= 0) return; // minimised
        Drawn();
        // Once the game shows a picture, the first frame of a scene may take two (see KeptFrame).
        _renderer.Draw(w, mayTakeTwoFrames: firstSceneFrameMs != null);
        base.Draw(gameTime);
        if (_renderer.frameShown) _shownLoads = w.scenes.loadCount;
        if (firstSceneFrameMs == null && _renderer.frameShown)
        {
            firstSceneFrameMs = SinceStart();
            _readAhead.Shown();
            FirstSceneFrameDrawn?.Invoke();
        }
    }

    void DrawLaunchFrame(GameTime gameTime)
    {
        var launch = _readAhead.launchColour;
        var colour = launch.Wait(200) ? launch.Result : new Color(0, 0, 0, 1);
        var b = Window.ClientBounds;
        var device = GraphicsDevice;
        device.Clear(XColor.Black);
        var vp = Camera.Viewport(b.Width, b.Height);
        if (vp.w > 0)
        {
            var old = device.Viewport;
            device.Viewport = new Viewport((int)vp.x, (int)(b.Height - vp.y - vp.h), (int)vp.w, (int)vp.h);
            device.Clear(new XColor(colour.r, colour.g, colour.b, 1f));
            device.Viewport = old;
        }
        base.Draw(gameTime);
        _firstFrameReported = true;
        firstFrameMs = SinceStart();
        FirstFrameDrawn?.Invoke();
    }

    static double SinceStart() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Milliseconds from process start to the first frame that drew the first scene.</summary>
    public static double? firstSceneFrameMs { get; private set; }
    public static event Action? FirstSceneFrameDrawn;

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // In full screen (the child's mode) the window manager's close (Alt+F4 under most of them)
        // asks the game first, as Escape does; in a window, or on the fault screen, it closes at once.
        if (!_quitting && _fault == null && _fullScreen && _world != null && Application.onCloseRequest != null)
        {
            args.Cancel = true;
            _closeQueued = true;
            return;
        }
        _world?.Dispose();
        _world = null;
        base.OnExiting(sender, args);
        // With its window gone, the window system's own teardown would only fail on it (and end
        // the program through Xlib's default error handler): the game ends here.
        if (WindowGone.seen)
        {
            Console.Error.Flush();
            Environment.Exit(0);
        }
    }
}
