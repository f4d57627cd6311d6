namespace Zorbel.WindowTests;

/// <summary>How one screenshot compares with one reference.</summary>
public sealed record Comparison(
    string reference, int differing, int compared, double meanDifference,
    (int x0, int y0, int x1, int y1)? box, string? problem)
{
    public double fraction => compared == 0 ? 1 : differing / (double)compared;
}
