namespace Zorbel.Engine;

/// <summary>The easing curves a tween can follow (Robert Penner's equations).</summary>
public enum Ease
{
    Linear,
    InOutQuad,
    OutCubic,
    OutSine,
    OutBack,
    OutExpo,
}
