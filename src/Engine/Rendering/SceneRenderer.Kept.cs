using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zorbel.Engine;

/// <summary>
/// The kept frame: the last drawn frame stays in a render target of the window's size. A frame
/// draws again only the boxes where its commands differ from the last frame's, then copies the
/// whole target to the window. The whole frame is drawn again after a change of size, view or
/// backdrop colour, after the device was reset, or when the boxes would cover most of the view;
/// the first frame of a scene over two frames (see <see cref="KeptFrame"/>).
/// ZORBEL_KEPT_FRAME=0 draws every frame whole, straight to the window (as before the kept frame);
/// ZORBEL_KEPT_FRAME=check draws each frame both ways and logs where they differ (tests).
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
        _device.SetRenderTarget(_kept);
        switch (how)
        {
            case KeptDrawing.Whole: DrawWhole(clear, view); wholeFrames++; break;
            case KeptDrawing.FirstPart: DrawWhole(clear, view, count: _frame.split); wholeFrames++; break;
            case KeptDrawing.RestOnTop: Pass(view, from: _frame.split); break;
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
        if (how == KeptDrawing.FirstPart) return how;
        if (CheckKept && how != KeptDrawing.Whole) CompareWithWhole(clear, view);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(_kept, XVector2.Zero, XColor.White);
        _batch.End();
        return how;
    }

    RenderTarget2D? _whole;
    uint[]? _keptPixels, _wholePixels;
    long _checkedFrames;

    /// <summary>Draws the frame whole into a second target and counts the pixels of the view that differ from the kept frame.</summary>
    void CompareWithWhole(XColor clear, PixelBox view)
    {
        var k = _kept!;
        if (_whole == null || _whole.Width != k.Width || _whole.Height != k.Height)
        {
            _whole?.Dispose();
            _whole = new RenderTarget2D(_device, k.Width, k.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        _device.SetRenderTarget(_whole);
        DrawWhole(clear, view);
        _device.SetRenderTarget(null);
        int n = k.Width * k.Height;
        if (_keptPixels?.Length != n) { _keptPixels = new uint[n]; _wholePixels = new uint[n]; }
        k.GetData(_keptPixels);
        _whole.GetData(_wholePixels!);
        int differing = 0;
        for (int y = Math.Max(0, view.top); y < Math.Min(k.Height, view.bottom); y++)
            for (int x = Math.Max(0, view.left); x < Math.Min(k.Width, view.right); x++)
                if (_keptPixels[y * k.Width + x] != _wholePixels![y * k.Width + x]) differing++;
        _checkedFrames++;
        if (differing > 0) Log.Write($"[kept frame] frame {_checkedFrames} differs from the whole drawing at {differing} pixels ({_frame.boxes.Count} boxes drawn again)");
        else if (_checkedFrames % 30 == 0) Log.Write($"[kept frame] {_checkedFrames} frames drawn in boxes, each the same as the whole drawing");
    }
}
