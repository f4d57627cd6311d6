using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// The party when the puzzle is complete, on top of the controller's own cheer and tyres: in the
/// frame the controller starts its hand-over countdown, confetti shoots from every particle
/// system under this object, a big star pops up and away, a fanfare plays and the mascot dances.
/// </summary>
public class PuzzleCelebration : Behaviour
{
    /// <summary>The fanfare played with the cheer.</summary>
    public AudioClip? soundFanfare;
    public float volume = 0.6f;
    /// <summary>The star that pops up over the finished vehicle (scaled up from nothing, then away).</summary>
    public GameObject? star;
    /// <summary>Set once the party has started; it runs once per visit.</summary>
    public bool celebrated;

    PuzzleScript? _controller;

    protected override void Start()
    {
        _controller = GameObject.Find("PuzzleController")?.GetComponent<PuzzleScript>();
        if (star != null) star.transform.localScale = System.Numerics.Vector3.Zero;
    }

    protected override void Update()
    {
        if (celebrated || _controller == null || !_controller.IsTiming) return;
        celebrated = true;
        Celebrations.Burst(transform);
        AudioSource.PlayClipAtPoint(soundFanfare, transform.position, volume);
        GameObject.Find("Boy")?.GetComponent<Animator>()?.Play("Boy-Dance");
        if (star != null)
        {
            Tween.ScaleTo(star, x: 1f, y: 1f).Over(0.55f).Ease(Ease.OutBack);
            Tween.RotateBy(star, 1f).Over(2.4f).Ease(Ease.OutCubic);
            Tween.MoveTo(star, y: star.transform.position.Y + 1.2f).Over(2.4f).Ease(Ease.OutSine);
        }
    }
}
