using System.Reflection;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>The game in a desktop window: MonoGame drives the world's frames and draws it.</summary>
public sealed partial class WindowHost : Game, IDrawContext
{
    readonly GraphicsDeviceManager _graphics;
    readonly string _firstScene;
    World? _world;
    SpriteBatch? _batch;
    readonly List<Renderer> _drawList = new();
    bool _f11Down;
    (float x, float y, float w, float h) _vp;
    float _pixelsPerUnit;
    System.Numerics.Vector3 _cam;
    bool _firstFrameReported;

    /// <summary>Milliseconds from process start to the first drawn frame, once it has been drawn.</summary>
    public static double? firstFrameMs { get; private set; }
    public static event Action? FirstFrameDrawn;

    public WindowHost(string title, string firstScene, params Assembly[] componentAssemblies)
    {
        _firstScene = firstScene;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = title;
        Window.AllowUserResizing = true;
        ChooseWindowSize();
        WatchPointer();
        // While the window opens: find the content, open the audio device, read the first scene
        // and start decoding its pictures.
        _readAhead = Task.Run(() =>
        {
            var content = ContentStore.Locate();
            PrepareContent(content);
            var audio = Task.Run(AudioSystem.Open);
            (string text, string file)? scene = null;
            try
            {
                scene = content.ReadScene(firstScene);
                // The backdrop colour for the very first frame, read straight from the text.
                var m = scene == null ? null : System.Text.RegularExpressions.Regex.Match(scene.Value.text, "\"clearColor\"\\s*:\\s*\"(#[0-9a-fA-F]{6,8})\"");
                if (m != null && m.Success && Color.TryParseHex(m.Groups[1].Value, out var launch)) _launchColour.TrySetResult(launch);
            }
            catch (Exception) { }
            _launchColour.TrySetResult(new Color(0, 0, 0, 1));
            foreach (var a in componentAssemblies) ComponentRegistry.RegisterAssembly(a);
            try
            {
                if (scene != null)
                    foreach (var path in SceneData.ParseCached(scene.Value.text, scene.Value.file).SpritePaths())
                        content.Load<Sprite>(path)?.texture.Prefetch();
            }
            catch (Exception) { }
            return (content, audio.GetAwaiter().GetResult());
        });
    }

    readonly Task<(ContentStore, AudioSystem)> _readAhead;

    /// <summary>
    /// The first frame shows the first scene's backdrop colour at once; the scene itself is set up
    /// on the next update (its pictures are decoding in the meantime) and drawn from then on.
    /// </summary>
    void SetUpWorld()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        var (content, audio) = _readAhead.GetAwaiter().GetResult();
        _world = new World(content, headless: false, audio);
        SyncScreenSize();
        WatchScenes(_world);
        _world.scenes.LoadNow(_firstScene);
        ReadScenesAhead(content);
    }

    void SyncScreenSize()
    {
        var b = Window.ClientBounds;
        _world?.SetScreenSize(b.Width, b.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        WaitForFrame();
        base.Update(gameTime);
        if (WhileHidden()) return;
        if (_world == null)
        {
            if (!_firstFrameReported) return;
            SetUpWorld();
        }
        if (_world == null) return;
        if (UpdateFault()) return;
        FitShownWindow();
        if (_sdlPointer != null)
        {
            if (_sdlPointer.TakeF11Presses() % 2 == 1) ToggleFullScreen();
        }
        else
        {
            bool f11 = Keyboard.GetState().IsKeyDown(Keys.F11);
            if (f11 && !_f11Down) ToggleFullScreen();
            _f11Down = f11;
        }
        SyncScreenSize();
        ReadPointer();
        _world.Step(FrameTime(gameTime));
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
        if (w == null || _batch == null)
        {
            if (!_firstFrameReported) DrawLaunchFrame(gameTime);
            return;
        }
        if (w.screenWidth <= 0 || w.screenHeight <= 0) return; // minimised
        Drawn();
        var device = GraphicsDevice;
        device.Clear(XColor.Black);
        _vp = Camera.Viewport(w.screenWidth, w.screenHeight);
        var cam = w.mainCamera;
        if (cam != null && _vp.w > 0)
        {
            var cc = w.clearColor;
            var old = device.Viewport;
            device.Viewport = new Viewport((int)_vp.x, (int)(w.screenHeight - _vp.y - _vp.h), (int)_vp.w, (int)_vp.h);
            device.Clear(new XColor(cc.r, cc.g, cc.b, 1f));
            device.Viewport = old;
            device.ScissorRectangle = new Rectangle((int)_vp.x, (int)(w.screenHeight - _vp.y - _vp.h), (int)_vp.w, (int)_vp.h);
            _pixelsPerUnit = _vp.h / (2f * cam.orthographicSize);
            _cam = cam.transform.position;
            w.SortRenderers(_drawList);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, ScissorOn);
            for (int i = FirstShown(_drawList); i < _drawList.Count; i++)
            {
                try { _drawList[i].Draw(this); }
                catch (Exception e) { World.Report(_drawList[i], "Draw", e); }
            }
            _batch.End();
            _drawList.Clear();
        }
        base.Draw(gameTime);
        if (firstSceneFrameMs == null)
        {
            firstSceneFrameMs = SinceStart();
            FirstSceneFrameDrawn?.Invoke();
        }
    }

    void DrawLaunchFrame(GameTime gameTime)
    {
        var colour = _launchColour.Task.Wait(200) ? _launchColour.Task.Result : new Color(0, 0, 0, 1);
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
    readonly TaskCompletionSource<Color> _launchColour = new(TaskCreationOptions.RunContinuationsAsynchronously);

    static readonly RasterizerState ScissorOn = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    void IDrawContext.DrawSprite(Sprite sprite, System.Numerics.Vector3 position, float rotationDegrees, System.Numerics.Vector2 scale, Color tint, bool flipX, bool flipY)
    {
        var w = _world!;
        // World to window pixels (top-left origin, y down).
        float sx = _vp.x + _vp.w / 2f + (position.X - _cam.X) * _pixelsPerUnit;
        float sy = w.screenHeight - (_vp.y + _vp.h / 2f + (position.Y - _cam.Y) * _pixelsPerUnit);
        float k = _pixelsPerUnit / sprite.pixelsPerUnit;
        if (OutsideView(sprite, sx, sy, scale, k)) return;
        if (_checkingOnly) { CheckReady(sprite.texture); return; }
        var tex = sprite.texture.Gpu(GraphicsDevice);
        if (tex == null) return;
        var effects = SpriteEffects.None;
        if ((scale.X < 0) ^ flipX) effects |= SpriteEffects.FlipHorizontally;
        if ((scale.Y < 0) ^ flipY) effects |= SpriteEffects.FlipVertically;
        var origin = new XVector2(sprite.pivot.X * tex.Width, (1f - sprite.pivot.Y) * tex.Height);
        if ((effects & SpriteEffects.FlipHorizontally) != 0) origin.X = tex.Width - origin.X;
        if ((effects & SpriteEffects.FlipVertically) != 0) origin.Y = tex.Height - origin.Y;
        float a = Math.Clamp(tint.a, 0f, 1f);
        var c = new XColor(Math.Clamp(tint.r, 0f, 1f) * a, Math.Clamp(tint.g, 0f, 1f) * a, Math.Clamp(tint.b, 0f, 1f) * a, a);
        _batch!.Draw(tex, new XVector2(sx, sy), null, c, -rotationDegrees * MathF.PI / 180f, origin,
            new XVector2(MathF.Abs(scale.X) * k, MathF.Abs(scale.Y) * k), effects, 0f);
    }

    readonly Dictionary<string, FontStashSharp.FontSystem?> _fonts = new();

    FontStashSharp.FontSystem? Font(string name)
    {
        if (_fonts.TryGetValue(name, out var f)) return f;
        f = null;
        try
        {
            // Only a font that passed its checks reaches the rasteriser.
            var checkedFont = _world!.content.Load<FontFile>(name);
            if (checkedFont != null)
            {
                f = new FontStashSharp.FontSystem();
                f.AddFont(checkedFont.data);
            }
        }
        catch (Exception e) { f = null; Log.Once("font|" + name, $"[error] the font '{name}' could not be set up ({e.GetType().Name}); its text is not drawn"); }
        _fonts[name] = f;
        return f;
    }

    void IDrawContext.DrawText(TextRenderer text, System.Numerics.Vector3 position, float lineHeight, Color tint)
    {
        if (_checkingOnly) return;
        var fs = Font(text.font);
        if (fs == null) return;
        int px = Math.Clamp((int)MathF.Round(lineHeight * _pixelsPerUnit), 4, 400);
        var font = fs.GetFont(px);
        var w = _world!;
        float x0 = _vp.x + _vp.w / 2f + (position.X - _cam.X) * _pixelsPerUnit;
        float y = w.screenHeight - (_vp.y + _vp.h / 2f + (position.Y - _cam.Y) * _pixelsPerUnit) - px / 2f;
        float a = Math.Clamp(tint.a, 0f, 1f);
        var c = new XColor(Math.Clamp(tint.r, 0f, 1f) * a, Math.Clamp(tint.g, 0f, 1f) * a, Math.Clamp(tint.b, 0f, 1f) * a, a);
        foreach (var line in text.text.Split('\n'))
        {
            var size = font.MeasureString(line);
            float x = text.alignment switch { TextAlignment.Left => x0, TextAlignment.Right => x0 - size.X, _ => x0 - size.X / 2f };
            font.DrawText(_batch!, line, new XVector2(x, y), c);
            y += px * (1f + text.lineSpacing);
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _world?.Dispose();
        _world = null;
        base.OnExiting(sender, args);
    }
}
