namespace Zorbel.WindowTests;

/// <summary>Where a clip was found in a recording, and how well it matched there.</summary>
public readonly record struct ClipMatch(double time, double score);
