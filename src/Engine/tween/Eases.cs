/*
 * Maps a tween's linear progress to eased progress through one stateless switch. Evaluate settles
 * the ends first, so the formulas only see progress between 0 and 1. The In and InOut bounce
 * curves are built by mirroring and halving the private OutBounce.
 */
namespace Brackwater.Engine.Tween;

/// <summary>The easing curves: progress 0…1 in, eased progress out (back and elastic overshoot, bounce stays inside).</summary>
public static class Eases
{
    private const float BackK = 1.70158f;
    /// <summary>
    /// The in-out curve uses a larger overshoot factor, about 2.59, as each half is scaled down by
    /// two.
    /// </summary>
    private const float BackInOutK = BackK * 1.525f;
    private const float ElasticK = 2f * MathF.PI / 3f;
    private const float ElasticInOutK = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        // Returns the exact end, which the formulas may miss: OutElastic at 1 would give about
        // 1.0005.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                // Two mirrored halves meeting at 0.5: 0.25 gives 0.125 and 0.75 gives 0.875.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) * 0.5f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) * 0.5f);
            case Ease.InBack:
                // The subtracted square wins early on, so the curve dips below 0 first: 0.5 gives
                // about -0.088.
                return ((BackK + 1f) * t * t * t) - (BackK * t * t);
            case Ease.OutBack:
                {
                    // Shifted to run from -1 to 0, which mirrors InBack: 0.5 gives about 1.088,
                    // past the target before settling.
                    float u = t - 1f;
                    return 1f + ((BackK + 1f) * u * u * u) + (BackK * u * u);
                }

            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((((BackInOutK + 1f) * 2f * t) - BackInOutK)) * 0.5f
                    : ((MathF.Pow((2f * t) - 2f, 2f) * (((BackInOutK + 1f) * ((t * 2f) - 2f)) + BackInOutK)) + 2f) * 0.5f;
            case Ease.InElastic:
                // The power of two grows from nearly 0 to 1 and scales the sine, so the swings
                // widen towards the end.
                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticK);
            case Ease.OutElastic:
                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticK)) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutK)) * 0.5f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutK) * 0.5f) + 1f;
            case Ease.InBounce:
                // Time and value are both flipped, so the small bounces come first.
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                // Each half runs a full bounce at double speed and half height: 0.25 gives (1 -
                // 0.765625) / 2, about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (1f + OutBounce((2f * t) - 1f)) * 0.5f;
            default:
                // A value outside the enum falls back to linear progress.
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        // Four parabolas share the steepness n, and each reaches 1 where it meets the next, so the
        // curve has no jumps.
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Recentres time on this arc's lowest point, where the value is 0.75: progress 0.5
            // becomes about -0.045 and gives 0.765625.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
