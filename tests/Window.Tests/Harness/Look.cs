namespace Zorbel.WindowTests;

/// <summary>
/// How a step's screenshot is to be looked at: areas left out (masks), areas that must match
/// closely on their own (focus: a small vehicle on a big backdrop), whether several references
/// stand for random variants and which area tells the variants apart (key), or whether the
/// picture must match another step's reference (sameAs).
/// </summary>
public sealed record Look(IReadOnlyList<PixelRect> masks)
{
    public IReadOnlyList<(string what, PixelRect area)> focus { get; init; } = [];
    public bool alternatives { get; init; }
    public PixelRect? key { get; init; }
    public string? sameAs { get; init; }
    public double? limit { get; init; }
}
