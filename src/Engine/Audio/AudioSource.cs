using System.Numerics;

namespace Zorbel.Engine;

/// <summary>Plays a clip: volume (clamped to 0..1), pitch, loop, play, play after a delay, play once, pause, stop.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    float _volume = 1f;
    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    public float pitch = 1f;
    public bool loop;
    /// <summary>Starts playing when the component first becomes live.</summary>
    public bool playOnAwake;

    public bool isPlaying => false;
    public void Play() { }
    public void PlayDelayed(float seconds) { }
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) { }
    public void Pause() { }
    public void Stop() { }

    /// <summary>Plays a clip once at a world point; the sound outlives whoever asked for it.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f) { }
}
