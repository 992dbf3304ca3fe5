namespace Weatherproof.Engine.Tweening;

/// <summary>The easing curves as pure functions of the linear progress.</summary>
public static class Easing
{
    // The usual back overshoot: about 10 % past the end.
    private const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/> (clamped to 0–1). Every curve gives exactly 0 at 0
    /// and exactly 1 at 1; the back curves leave 0–1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t));
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - (u * u * u);
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }

                    var u = 1f - t;
                    return 1f - (4f * u * u * u);
                }

            case Ease.InExpo:
                return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InBack:
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
                }

            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            default:
                // Default and OutQuad, and any value from data we do not know: the gentle out-quad.
                return 1f - ((1f - t) * (1f - t));
        }
    }
}
