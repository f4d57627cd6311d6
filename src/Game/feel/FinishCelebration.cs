using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The party at the finish line, on top of the drive's own cheer: in the first frame after the
/// vehicle crosses the line, confetti shoots from every particle system under this object (which
/// rides with the camera, so it stays in view), a fanfare plays, the vehicle honks its own horn
/// once more and the chequered flag on the line starts waving.
/// </summary>
public class FinishCelebration : Behaviour
{
    /// <summary>The fanfare played with the cheer.</summary>
    public AudioClip? soundFanfare;
    public float volume = 0.6f;
    /// <summary>Loudness of the horn at the finish (the horn at the start is at 0.3).</summary>
    public float hornVolume = 0.45f;
    /// <summary>The flag that waves at the finish.</summary>
    public GameObject? flag;
    /// <summary>Set once the party has started; it runs once per drive.</summary>
    public bool celebrated;

    /// <summary>The vehicle's horn, looked up in the first frame (once the drive has chosen the vehicle).</summary>
    AudioClip? _horn;

    protected override void Update()
    {
        if (celebrated) return;
        _horn ??= TestCarScript.hornFor(General.ActualCar ?? "9");
        if (!General.FinishRace) return;
        celebrated = true;
        Celebrations.Burst(transform);
        AudioSource.PlayClipAtPoint(soundFanfare, transform.position, volume);
        AudioSource.PlayClipAtPoint(_horn, transform.position, hornVolume);
        if (flag != null)
        {
            Tween.RotateTo(flag, -14f).Over(0.35f).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong);
            Tween.ScaleTo(flag, x: flag.transform.localScale.X * 0.82f).Over(0.22f).Ease(Ease.InOutQuad).Loop(LoopMode.PingPong);
        }
    }
}
