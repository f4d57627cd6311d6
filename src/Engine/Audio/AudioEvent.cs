namespace Zorbel.Engine;

/// <summary>A sound that was started, for tests and tools that listen to what the game plays.</summary>
public readonly record struct AudioEvent(double time, string clip, string kind, float volume);
