namespace Zorbel.WindowTests;

/// <summary>A rectangle of window pixels (top-left origin, y down), left out of a comparison.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool Contains(int px, int py) => px >= x && px < x + width && py >= y && py < y + height;
    public override string ToString() => $"{x},{y} {width}x{height}";
}
