namespace Zorbel.Engine;

/// <summary>Which of the two volumes a sound follows, and whether it is heard above the music.</summary>
public enum AudioGroup
{
    /// <summary>Sound effects; they follow <see cref="AudioSystem.effectsVolume"/>.</summary>
    Effects,
    /// <summary>The background music: <see cref="AudioSystem.musicVolume"/>, lowered while a voice speaks.</summary>
    Music,
    /// <summary>Speech (letters, words, the title's siren): the effects volume, with the music ducked under it.</summary>
    Voice,
}

/// <summary>
/// The mix: while any voice sounds the music goes down by <see cref="DuckDb"/>, reaching it
/// within <see cref="DuckAttackSeconds"/>, and comes back over <see cref="DuckReleaseSeconds"/>
/// once the last voice has ended. The ramps run in decibels, so they sound even.
/// </summary>
public static class AudioMix
{
    public const float DuckDb = -10f;
    public const float DuckAttackSeconds = 0.06f;
    public const float DuckReleaseSeconds = 0.35f;

    /// <summary>
    /// Clips heard above the music whatever plays them (a one-shot at a point has no source to
    /// say so), by resource path; set by the game. A source can also be put in the group itself.
    /// </summary>
    public static Func<string, bool>? isVoiceClip { get; set; }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
}
