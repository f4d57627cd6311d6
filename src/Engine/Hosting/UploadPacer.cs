namespace Zorbel.Engine;

/// <summary>
/// How many pictures a frame uploads: a picture goes up when its upload, at the rate the last
/// ones took for their pixels, fits in what is left of the frame's budget; the first of a frame
/// always does, so a picture larger than the whole budget still goes up, alone. A frame that
/// spent long on its uploads says so (a new scene is then first drawn in the next one). Times are
/// stopwatch ticks.
/// </summary>
internal sealed class UploadPacer
{
    readonly long _budget, _drawAfter;
    long _frameStart, _uploaded;
    /// <summary>What uploads have taken lately, per pixel (0 until the first).</summary>
    double _ticksPerPixel;

    internal UploadPacer(long budgetTicks, long drawAfterTicks) { _budget = budgetTicks; _drawAfter = drawAfterTicks; }

    /// <summary>A frame's check begins at <paramref name="now"/>.</summary>
    internal void BeginFrame(long now) { _frameStart = now; _uploaded = 0; }

    /// <summary>True when a picture of <paramref name="pixels"/> may go up in this frame now.</summary>
    internal bool MayUpload(long pixels, long now) =>
        _uploaded == 0 || now - _frameStart + (long)(pixels * _ticksPerPixel) < _budget;

    /// <summary>A picture of <paramref name="pixels"/> went up in <paramref name="ticks"/> (or failed to).</summary>
    internal void Uploaded(long pixels, long ticks, bool ok = true)
    {
        _uploaded += Math.Max(1, ticks);
        if (!ok || pixels <= 0) return;
        double rate = ticks / (double)pixels;
        _ticksPerPixel = _ticksPerPixel == 0 ? rate : 0.75 * _ticksPerPixel + 0.25 * rate;
    }

    /// <summary>This frame spent long enough on uploads that a new scene's first drawing waits for the next.</summary>
    internal bool drawNextFrame => _uploaded > _drawAfter;
}
