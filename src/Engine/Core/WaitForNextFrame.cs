namespace Zorbel.Engine;

/// <summary>Yield this to wait exactly one frame (yielding null does the same).</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
}
