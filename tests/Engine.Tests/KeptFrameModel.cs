using Zorbel.Engine;
using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Testing;

/// <summary>
/// The window's kept frame without a graphics device: each pixel holds a fingerprint of the
/// backdrop colour and of every draw command that reaches it, in order. Each frame the world's
/// commands are recorded as the window records them and drawn as the window would (into the kept
/// frame, whole or only inside the boxes it plans, then copied to the window; or straight to the
/// window), and what the window shows is compared with the frame drawn whole: a pixel the plan
/// leaves alone must already hold what the new frame shows there.
/// </summary>
internal sealed class KeptFrameModel
{
    readonly FrameRecorder _recorder = new();
    readonly KeptFrame _frame = new();
    /// <summary>The kept frame's target, what the window shows, and the frame drawn whole.</summary>
    long[] _kept = [], _window = [], _whole = [];
    int _width;

    /// <summary>Frames drawn whole, frames drawn in boxes (of them, those with nothing to draw again), and the pixels drawn again in boxes.</summary>
    public int wholeFrames, boxFrames, unchangedFrames;
    public long boxPixels;
    /// <summary>Pixels of the view whose look changed in the last frame (as the whole drawing shows it).</summary>
    public int changedPixels;
    /// <summary>The view of the last frame.</summary>
    public PixelBox view;

    /// <summary>Frames of a new scene drawn in two (the first part not shown).</summary>
    public int twoFrameWholes;
    int _loads = -1;

    /// <summary>
    /// Draws the world's present frame both ways; the first pixel where the kept frame is wrong, if
    /// any (none for a first part, which is not shown). As the window does once it shows the game,
    /// the first frame of a scene may take two.
    /// </summary>
    public (int x, int y)? Frame(World w)
    {
        var commands = _frame.coming;
        if (!_recorder.Record(w, commands)) { _frame.Forget(); return null; }
        view = _recorder.view;
        var cc = w.clearColor;
        var clear = new XColor(cc.r, cc.g, cc.b, 1f);
        if (w.screenWidth * w.screenHeight != _kept.Length || w.screenWidth != _width)
        {
            _width = w.screenWidth;
            // A new target holds nothing the frame could keep.
            _kept = new long[w.screenWidth * w.screenHeight];
            Array.Fill(_kept, -1L);
            _window = (long[])_kept.Clone();
            _whole = new long[_kept.Length];
            _frame.Forget();
        }
        var before = (long[])_whole.Clone();
        Paint(_whole, commands, view, clear);
        int loads = ((IRenderWorld)w).sceneLoads;
        var how = _frame.Plan(clear, view, mayTakeTwoFrames: loads != _loads);
        _loads = loads;
        switch (how)
        {
            case KeptDrawing.Straight: Paint(_window, commands, view, clear); wholeFrames++; break;
            case KeptDrawing.FirstPart: Paint(_window, commands, view, clear, count: _frame.split); break;
            case KeptDrawing.RestOnTop: Paint(_window, commands, view, null, from: _frame.split); twoFrameWholes++; break;
            case KeptDrawing.Whole: Paint(_kept, commands, view, clear); wholeFrames++; break;
            default:
                boxFrames++;
                if (_frame.boxes.Count == 0) unchangedFrames++;
                foreach (var b in _frame.boxes)
                {
                    var box = b.Within(view);
                    boxPixels += box.area;
                    Paint(_kept, commands, box, clear);
                }
                break;
        }
        // The kept frame is copied to the window.
        if (how is KeptDrawing.Whole or KeptDrawing.Boxes) Array.Copy(_kept, _window, _kept.Length);
        _frame.Drawn(how, clear, view);
        changedPixels = 0;
        (int, int)? wrong = null;
        bool shown = how != KeptDrawing.FirstPart;
        for (int y = view.top; y < view.bottom; y++)
            for (int x = view.left; x < view.right; x++)
            {
                int i = y * _width + x;
                if (_whole[i] != before[i]) changedPixels++;
                if (shown && wrong == null && _window[i] != _whole[i]) wrong = (x, y);
            }
        return wrong;
    }

    /// <summary>Paints <paramref name="count"/> commands from <paramref name="from"/> into a box, over the backdrop colour when given.</summary>
    void Paint(long[] image, List<DrawCommand> commands, PixelBox clip, XColor? clear, int from = 0, int count = int.MaxValue)
    {
        clip = clip.Within(view);
        if (clear is { } ground)
            for (int y = clip.top; y < clip.bottom; y++)
                Array.Fill(image, ground.PackedValue, y * _width + clip.left, clip.right - clip.left);
        for (int k = from; k < commands.Count && k - from < count; k++)
        {
            var c = commands[k];
            var b = c.bounds.Within(clip);
            if (b.empty) continue;
            long print = Print(c);
            for (int y = b.top; y < b.bottom; y++)
                for (int x = b.left; x < b.right; x++)
                {
                    ref long p = ref image[y * _width + x];
                    p = p * 1_000_003 + print;
                }
        }
    }

    static long Print(in DrawCommand c) =>
        HashCode.Combine(c.texture, c.position, c.origin, c.scale, c.rotation, c.tint, c.effects,
            HashCode.Combine(c.textRenderer, c.text, c.font, c.textPixels, c.lineSpacing, c.alignment));
}
