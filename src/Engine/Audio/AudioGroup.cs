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
