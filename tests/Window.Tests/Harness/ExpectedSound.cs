namespace Zorbel.WindowTests;

/// <summary>A sound the player should hear, looked for in the recording between two times.</summary>
/// <summary>A sound the player should hear, looked for in the recording between two times;
/// with an opening, only the clip's first seconds are matched (for sounds that other loud
/// sounds soon cover).</summary>
public sealed record ExpectedSound(string label, string clip, double from, double to, double minScore, double opening = 0);
