using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The mascot answers a tap: he waves and giggles, and the next tap he jumps for joy and giggles,
/// taking turns.
/// </summary>
public class MascotTapScript : Behaviour
{
    /// <summary>The giggle played at each tap.</summary>
    public AudioClip? soundGiggle;
    /// <summary>Loudness of the giggle, 0..1.</summary>
    public float volume = 0.8f;
    /// <summary>Taps so far; even taps wave, odd ones jump.</summary>
    public int taps;

    protected override void OnPointerDown()
    {
        var animator = GetComponent<Animator>();
        animator?.Play(taps % 2 == 0 ? "Boy-Hello" : "Boy-Yess");
        taps++;
        AudioSource.PlayClipAtPoint(soundGiggle, transform.position, volume);
    }
}
