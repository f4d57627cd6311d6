using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// The kept frame: the last frame drawn in boxes stays in a render target of the window's size. A
/// frame that differs from the last one only in places draws again only those boxes into it, then
/// copies the whole target to the window; one that differs almost everywhere is drawn straight to
/// the window (the copy costs a software renderer about a quarter of a whole frame), the first
/// frame of a scene over two frames (see <see cref="KeptFrame"/>).
/// ZORBEL_KEPT_FRAME=0 draws every frame whole, straight to the window (as before the kept frame);
/// ZORBEL_KEPT_FRAME=check draws each frame drawn into the kept frame a second time whole and logs
/// where they differ (tests), and every 30th also straight to the window, to compare it with the copy.
/// </summary>
internal sealed partial class SceneRenderer
{
    static readonly string? KeptSetting = Environment.GetEnvironmentVariable("ZORBEL_KEPT_FRAME");
    /// <summary>False: every frame is drawn whole, straight to the window.</summary>
    internal static readonly bool keepFrames = KeptSetting != "0";
    static readonly bool CheckKept = KeptSetting == "check";

    RenderTarget2D? _kept;

    /// <summary>Frames drawn whole, and frames of which only boxes were drawn again (benchmarks and tests read them).</summary>
    internal static long wholeFrames, partialFrames;

    /// <summary>Brings the kept frame up to date and copies it to the window (not when only its first part was drawn).</summary>
    KeptDrawing DrawKept(XColor clear, bool newScene)
    {
        if (_presenter != null) return DrawInWindow(_presenter, clear, newScene);
        var pp = _device.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        if (_kept == null || _kept.Width != bw || _kept.Height != bh)
        {
            _kept?.Dispose();
            _kept = new RenderTarget2D(_device, bw, bh, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _frame.Forget();
        }
        var view = _recorder.view;
        // The first frame of a scene may take two: no frame of a scene change need take long.
        var how = _frame.Plan(clear, view, mayTakeTwoFrames: newScene);
        switch (how)
        {
            case KeptDrawing.Straight: DrawWhole(clear, view); wholeFrames++; return how;
            case KeptDrawing.FirstPart: DrawWhole(clear, view, count: _frame.split); wholeFrames++; return how;
            case KeptDrawing.RestOnTop: Pass(view, from: _frame.split); return how;
        }
        _device.SetRenderTarget(_kept);
        switch (how)
        {
            case KeptDrawing.Whole: DrawWhole(clear, view); wholeFrames++; break;
            default:
                foreach (var box in _frame.boxes)
                {
                    var b = box.Within(view);
                    if (b.empty) continue;
                    Pass(b, clear);
                }
                partialFrames++;
                break;
        }
        _device.SetRenderTarget(null);
        if (CheckKept && how != KeptDrawing.Whole) CompareWithWhole(clear, view, bw, bh);
        if (CheckKept && ++_copies % 30 == 0) CompareWithDirect(clear, view);
        CopyToWindow();
        return how;
    }

    long _copies;

    void CopyToWindow()
    {
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_kept, XVector2.Zero, XColor.White);
        _batch.End();
    }

    RenderTarget2D? _whole;
    uint[]? _keptPixels, _wholePixels;
    long _checkedFrames;

    /// <summary>
    /// Draws the frame whole into a second target and counts the pixels that differ from the kept
    /// frame: the kept target, or (<paramref name="opaque"/>) the window's back buffer, read into
    /// the kept pixels already, whose colours alone count (the window shows no alpha).
    /// </summary>
    void CompareWithWhole(XColor clear, PixelBox view, int width, int height, bool opaque = false)
    {
        if (_whole == null || _whole.Width != width || _whole.Height != height)
        {
            _whole?.Dispose();
            _whole = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        _device.SetRenderTarget(_whole);
        DrawWhole(clear, view);
        _device.SetRenderTarget(null);
        int n = width * height;
        if (_keptPixels?.Length != n) { _keptPixels = new uint[n]; _wholePixels = new uint[n]; }
        if (!opaque) _kept!.GetData(_keptPixels);
        _whole.GetData(_wholePixels!);
        // The whole target, the black around the view included.
        int differing = Differing(_keptPixels, _wholePixels!, opaque);
        _checkedFrames++;
        if (differing > 0) Log.Write($"[kept frame] frame {_checkedFrames} differs from the whole drawing at {differing} pixels ({_frame.boxes.Count} boxes drawn again)");
        else if (_checkedFrames % 30 == 0) Log.Write($"[kept frame] {_checkedFrames} frames drawn in boxes, each the same as the whole drawing");
    }

    static int Differing(uint[] a, uint[] b, bool opaque)
    {
        uint mask = opaque ? 0x00FFFFFFu : 0xFFFFFFFFu; // RGBA read as little-endian words: alpha is the top byte
        int differing = 0;
        for (int i = 0; i < a.Length; i++)
            if (((a[i] ^ b[i]) & mask) != 0) differing++;
        return differing;
    }

    uint[]? _direct, _copied;

    /// <summary>
    /// Draws the frame whole straight to the window (as with ZORBEL_KEPT_FRAME=0), reads it back,
    /// then copies the kept frame over it and reads that back: the two must be the same at every pixel.
    /// </summary>
    void CompareWithDirect(XColor clear, PixelBox view)
    {
        var k = _kept!;
        int n = k.Width * k.Height;
        if (_direct?.Length != n) { _direct = new uint[n]; _copied = new uint[n]; }
        DrawWhole(clear, view);
        _device.GetBackBufferData(_direct);
        CopyToWindow();
        _device.GetBackBufferData(_copied!);
        int differing = Differing(_direct, _copied!, opaque: false);
        if (differing > 0) Log.Write($"[kept frame] the copy to the window differs from the frame drawn straight to it at {differing} pixels");
        else Log.Write("[kept frame] the copy to the window is the same as the frame drawn straight to it");
    }
}
