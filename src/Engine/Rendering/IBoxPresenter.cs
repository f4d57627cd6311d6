namespace Zorbel.Engine;

/// <summary>
/// Shows frames by copying boxes of the window's back buffer to the window, where the host can:
/// the back buffer is then never swapped and keeps the last frame (see SceneRenderer.InWindow.cs).
/// The scene renderer plans each frame's copy; the host's present carries it out.
/// </summary>
internal interface IBoxPresenter
{
    /// <summary>The window lost (some of) its pixels since the last present: the next one copies all of it.</summary>
    bool windowLost { get; }

    /// <summary>True once after the buffers were swapped (and at the start): the back buffer may not hold the last frame.</summary>
    bool TakeBackLost();

    /// <summary>After the window changed size: the back buffer is made to follow it (its pixels are undefined then).</summary>
    void WindowResized();

    /// <summary>The next present copies these boxes (window pixels from the top left) of a back buffer of the given size.</summary>
    void PlanBoxes(List<PixelBox> boxes, int width, int height);

    /// <summary>The next present copies the whole back buffer.</summary>
    void PlanWhole(int width, int height);

    /// <summary>Reads what the window shows into <paramref name="into"/>, rows from the top, as R, G, B, A bytes (A 255); false where that cannot be done.</summary>
    bool ReadShown(uint[] into, int width, int height);

    /// <summary>
    /// Reads a box of the back buffer (of the given height; window pixels from the top left) into
    /// <paramref name="into"/>, rows from the top, as R, G, B, A bytes, without allocating; false
    /// where that cannot be done (the caller reads it another way).
    /// </summary>
    bool ReadBack(PixelBox box, int height, uint[] into);
}
