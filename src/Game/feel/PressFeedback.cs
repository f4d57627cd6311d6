using System.Numerics;
using Zorbel.Engine;

namespace Zorbel;

/// <summary>
/// Makes a button answer the finger at once: in the frame of the press it plays a soft sound and
/// squashes (wider and lower), then springs back to its resting size with a little overshoot.
/// It sits beside the button's own component and leaves that component's action alone.
/// </summary>
public class PressFeedback : Behaviour
{
    /// <summary>The soft sound of a press.</summary>
    public AudioClip? sound;
    /// <summary>Loudness of that sound, 0..1; kept below the game's other sounds.</summary>
    public float volume = 0.55f;
    /// <summary>How far the squash goes: 0.16 is 16 % wider and 16 % lower.</summary>
    public float squash = 0.16f;
    /// <summary>Seconds to the squashed shape, and back from it.</summary>
    public float squashTime = 0.06f, springTime = 0.32f;

    /// <summary>The resting scale, taken when the button starts.</summary>
    public Vector3 restScale;
    bool _hasRest;

    protected override void Start() => takeRest();

    protected override void OnPointerDown()
    {
        takeRest();
        AudioSource.PlayClipAtPoint(sound, transform.position, volume);
        Tween.ScaleTo(gameObject, x: restScale.X * (1 + squash), y: restScale.Y * (1 - squash))
            .Over(squashTime)
            .Ease(Ease.OutSine)
            .Then(nameof(springBack));
    }

    /// <summary>End of the squash: back to the resting size, overshooting a little.</summary>
    public void springBack()
    {
        Tween.ScaleTo(gameObject, x: restScale.X, y: restScale.Y).Over(springTime).Ease(Ease.OutBack);
    }

    void takeRest()
    {
        if (_hasRest) return;
        restScale = transform.localScale;
        _hasRest = true;
    }
}
