namespace Zorbel.WindowTests;

/// <summary>The road cannot go on (the game died, a step could not be played).</summary>
public sealed class RoadBlockedException(string message) : Exception(message);
