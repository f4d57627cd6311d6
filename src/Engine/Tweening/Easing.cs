namespace Zorbel.Engine;

/// <summary>Evaluates the easing curves on a normalised time.</summary>
public static class Easing
{
    /// <summary>Overshoot of <see cref="Ease.OutBack"/> (about 10 %).</summary>
    public const double BackOvershoot = 1.70158;

    /// <summary>
    /// The eased fraction for t in 0..1 (t outside is clamped). Every curve gives exactly 0 at
    /// t = 0 and exactly 1 at t = 1; OutBack rises above 1 on the way.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        double x = t;
        double y;
        switch (ease)
        {
            case Ease.Linear:
                y = x;
                break;
            case Ease.InOutQuad:
                y = x < 0.5 ? 2 * x * x : -1 + (4 - 2 * x) * x;
                break;
            case Ease.OutCubic:
            {
                double u = x - 1;
                y = u * u * u + 1;
                break;
            }
            case Ease.OutSine:
                y = Math.Sin(x * (Math.PI / 2));
                break;
            case Ease.OutBack:
            {
                double u = x - 1;
                y = u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1;
                break;
            }
            default: // OutExpo
                y = 1 - Math.Pow(2, -10 * x);
                break;
        }
        return (float)y;
    }
}
