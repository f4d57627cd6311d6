using XColor = Microsoft.Xna.Framework.Color;

namespace Zorbel.Engine;

/// <summary>
/// A frame that differs almost everywhere (confetti over the whole view) but not in its first
/// commands starts from the kept layers under them too: one copy of their pixels in place of
/// drawing them again (a backdrop scaled from a larger picture costs the software renderer about
/// half of a whole frame). While the layers under are being kept, such a frame draws them first,
/// reads a band of them back, then draws the rest.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>The last frame drawn straight was drawn over the kept layers under, or in two passes around one of their bands.</summary>
    bool _overUnder;

    /// <summary>Draws the whole frame, over the kept layers under where they hold; true when it was not drawn in one pass.</summary>
    bool DrawOverUnder(XColor clear, PixelBox view, int bw, int bh)
    {
        int m = _frame.firstChanged;
        if (UnderHolds(clear, view, m, bw, bh))
        {
            _device.Clear(XColor.Black);
            CopyUnder(view);
            Pass(view, from: _underCount);
            return true;
        }
        if (!UnderGrowing(clear, view, m, bw, bh))
        {
            DrawWhole(clear, view);
            return false;
        }
        var band = NextBand(view);
        _device.Clear(XColor.Black);
        Pass(view, clear, count: _underCount);
        if (!band.empty) ReadBand(band, bh);
        Pass(view, from: _underCount);
        BandRead();
        return true;
    }
}
