namespace Zorbel.Engine;

/// <summary>A rectangle of window pixels: left and top inclusive, right and bottom exclusive.</summary>
internal readonly record struct PixelBox(int left, int top, int right, int bottom)
{
    public bool empty => right <= left || bottom <= top;
    public long area => empty ? 0 : (long)(right - left) * (bottom - top);

    public bool Overlaps(PixelBox o) => left < o.right && o.left < right && top < o.bottom && o.top < bottom;

    public PixelBox Union(PixelBox o) => empty ? o : o.empty ? this
        : new(Math.Min(left, o.left), Math.Min(top, o.top), Math.Max(right, o.right), Math.Max(bottom, o.bottom));

    public PixelBox Within(PixelBox o) => new(Math.Max(left, o.left), Math.Max(top, o.top), Math.Min(right, o.right), Math.Min(bottom, o.bottom));

    /// <summary>The whole pixels that a float rectangle touches, grown by <paramref name="margin"/> on every side.</summary>
    public static PixelBox Around(float left, float top, float right, float bottom, int margin) =>
        new((int)MathF.Floor(left) - margin, (int)MathF.Floor(top) - margin, (int)MathF.Ceiling(right) + margin, (int)MathF.Ceiling(bottom) + margin);
}
