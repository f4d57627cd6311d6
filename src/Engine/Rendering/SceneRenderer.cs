using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// Draws a world's frame: the letterbox black, the backdrop colour inside the view, then the
/// frame's <see cref="DrawCommand"/>s (recorded by <see cref="FrameRecorder"/>) in one sprite batch
/// clipped to the view. The frame is kept on the device between frames, and only the boxes where
/// it differs from the last one (<see cref="DirtyRegion"/>) are drawn again before it is shown
/// (see SceneRenderer.Kept.cs). A check pass walks the same sprites without drawing, to see that
/// their pictures are ready.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives as long as the window's graphics device, which frees the batch and the kept frame with it.")]
internal sealed partial class SceneRenderer
{
    readonly GraphicsDevice _device;
    readonly SpriteBatch _batch;
    readonly FrameRecorder _recorder = new();
    readonly Dictionary<string, FontStashSharp.FontSystem?> _fonts = new();
    IRenderWorld? _world;
    readonly KeptFrame _frame;
    int _drawnLoads = -1;

    /// <summary>False when the last drawn frame is not to be shown: the window keeps showing the one before (its second half comes next).</summary>
    internal bool frameShown { get; private set; } = true;
    List<DrawCommand> _now => _frame.coming;

    /// <summary>Draws on <paramref name="device"/>; with <paramref name="boxPresenter"/> (and kept frames) the window's own back buffer keeps the frame.</summary>
    internal SceneRenderer(GraphicsDevice device, IBoxPresenter? boxPresenter = null)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        // Where frames can be shown by copying boxes, the window's back buffer keeps the frame.
        _presenter = keepFrames ? boxPresenter : null;
        _frame = new KeptFrame { keptInWindow = _presenter != null };
        if (CheckKept) Log.Write(_frame.keptInWindow ? "[kept frame] kept in the window's back buffer, boxes copied to the window" : "[kept frame] kept in a render target, copied to the window whole");
        device.DeviceReset += (_, _) => _frame.Forget();
    }

    static readonly RasterizerState ScissorOn = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    /// <summary>Draws the world's frame (the first frame of a scene over two frames if <paramref name="mayTakeTwoFrames"/>); the letterbox only when it has no camera.</summary>
    internal void Draw(IRenderWorld w, bool mayTakeTwoFrames = false)
    {
        _world = w;
        frameShown = true;
        MakeRoom(w);
        if (!_recorder.Record(w, _now))
        {
            _frame.Forget();
            _device.Clear(XColor.Black);
            return;
        }
        foreach (ref var c in CollectionsMarshal.AsSpan(_now))
            if (c.texture != null && (c.gpu = c.texture.Gpu(_device)) != null) c.origin = c.texture.OriginOfKept(c.origin, c.effects);
        var cc = w.clearColor;
        var clear = new XColor(cc.r, cc.g, cc.b, 1f);
        bool newScene = mayTakeTwoFrames && w.sceneLoads != _drawnLoads;
        _drawnLoads = w.sceneLoads;
        var how = KeptDrawing.Whole;
        if (keepFrames) how = DrawKept(clear, newScene);
        else DrawWhole(clear, _recorder.view);
        _frame.Drawn(how, clear, _recorder.view);
        frameShown = how != KeptDrawing.FirstPart;
    }

    /// <summary>
    /// Walks what the frame would draw without drawing, handing each picture to
    /// <paramref name="check"/>; false when there is nothing to draw (no camera, no view).
    /// </summary>
    internal bool Check(IRenderWorld w, Action<Texture> check)
    {
        _world = w;
        return _recorder.Record(w, null, check);
    }

    /// <summary>
    /// The whole frame on the bound target: black around the view, the backdrop colour and every
    /// command in it. The view is filled by a quad: a clear of the device fills all of the target,
    /// whatever the viewport (which left the bands beside a view that is not 16:9 in the backdrop colour).
    /// </summary>
    void DrawWhole(XColor clear, PixelBox view, int count = int.MaxValue)
    {
        _device.Clear(XColor.Black);
        Pass(view, clear, count: count);
    }

    /// <summary>
    /// Draws, clipped to <paramref name="clip"/>, the commands of this frame (<paramref name="count"/>
    /// of them from <paramref name="from"/>) that reach into it, in order; over the backdrop colour
    /// <paramref name="under"/> when given (a clear of the device fills the whole target, not a box of it).
    /// </summary>
    void Pass(PixelBox clip, XColor? under = null, int from = 0, int count = int.MaxValue)
    {
        var box = new Rectangle(clip.left, clip.top, clip.right - clip.left, clip.bottom - clip.top);
        _device.ScissorRectangle = box;
        if (under is { } colour)
        {
            _white ??= White(_device);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, null, ScissorOn);
            _batch.Draw(_white, box, colour);
            _batch.End();
        }
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, ScissorOn);
        var list = CollectionsMarshal.AsSpan(_now);
        int end = (int)Math.Min(list.Length, (long)from + count);
        for (int i = from; i < end; i++)
        {
            ref var c = ref list[i];
            if (!c.bounds.Overlaps(clip)) continue;
            if (c.textRenderer != null) DrawText(in c);
            else if (c.gpu != null) _batch.Draw(c.gpu, c.position, null, c.tint, c.rotation, c.origin, c.scale, c.effects, 0f);
        }
        _batch.End();
    }

    Texture2D? _white;

    static Texture2D White(GraphicsDevice device)
    {
        var t = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        // Bytes, as every picture is uploaded: the code for the upload is compiled once, not
        // once for colours here and again for the first picture (a few milliseconds at start).
        t.SetData(new byte[] { 255, 255, 255, 255 });
        return t;
    }

    FontStashSharp.FontSystem? Font(string name)
    {
        if (_fonts.TryGetValue(name, out var f)) return f;
        f = null;
        try
        {
            // Only a font that passed its checks reaches the rasteriser; of a list, the first
            // draws what it has and the next ones the letters it lacks.
            foreach (var part in FontFile.Names(name))
            {
                var checkedFont = _world!.content.Load<FontFile>(part);
                if (checkedFont == null) continue;
                f ??= new FontStashSharp.FontSystem();
                f.AddFont(checkedFont.data);
            }
        }
        catch (Exception e) { f = null; Log.Once("font|" + name, $"[error] the font '{name}' could not be set up ({e.GetType().Name}); its text is not drawn"); }
        _fonts[name] = f;
        return f;
    }

    void DrawText(in DrawCommand c)
    {
        var fs = Font(c.font!);
        if (fs == null) return;
        int px = c.textPixels;
        var font = fs.GetFont(px);
        float x0 = c.position.X;
        float y = c.position.Y - px / 2f;
        try
        {
            foreach (var line in c.text!.Split('\n'))
            {
                var size = font.MeasureString(line);
                float x = c.alignment switch { TextAlignment.Left => x0, TextAlignment.Right => x0 - size.X, _ => x0 - size.X / 2f };
                font.DrawText(_batch, line, new XVector2(x, y), c.tint);
                y += px * (1f + c.lineSpacing);
            }
        }
        catch (Exception e) { Log.CallbackFailed(c.textRenderer!, "Draw", e); }
    }
}
