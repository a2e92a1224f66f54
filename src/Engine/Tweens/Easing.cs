/*
 * Computes the progress of a tween from its normalised time with one switch over the curve. It
 * keeps no state, so equal arguments give equal results. Only the elastic curves clamp time; the
 * others extrapolate outside 0..1, so callers must keep t in range. In-out curves split at the
 * half and run an in and an out shape at half height, while bounce and elastic share the two
 * helpers at the end.
 */
namespace Shiftwood.Engine;

/// <summary>
/// Evaluates the <see cref="Ease"/> curves. Time is normalised (0..1); the result is the progress
/// (0 at the start, 1 at the end). Back takes an overshoot (1.70158 by default, about 10 % past
/// the end), elastic an amplitude (1 by default; values below 1 count as 1) and a period (0.3 of
/// the duration by default, 0.45 for in-out).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <param name="overshootOrAmplitude">Back: overshoot; elastic: amplitude; NaN takes the default.</param>
    /// <param name="period">Elastic only; 0 takes the default.</param>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = 0f)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                // Stretches time to 0..2, so that below 1 the in half runs and above it the out
                // half. For t = 0.75 the second half starts from 1.5 and returns 0.875.
                t *= 2f;
                if (t < 1f) return 0.5f * t * t;
                t -= 1f;
                return -0.5f * (t * (t - 2f) - 1f);
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: t -= 1f; return t * t * t + 1f;
            case Ease.InOutCubic:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t;
                // Moves the second half to -1..0, where the cube rises to 0 and the sum ends at
                // exactly 1: t = 0.75 becomes -0.5 and gives 0.9375.
                t -= 2f;
                return 0.5f * (t * t * t + 2f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: t -= 1f; return -(t * t * t * t - 1f);
            case Ease.InOutQuart:
                t *= 2f;
                if (t < 1f) return 0.5f * t * t * t * t;
                t -= 2f;
                return -0.5f * (t * t * t * t - 2f);
            case Ease.InBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                // Negative while t is below s / (s + 1), about 0.63 by default: t = 0.5 gives
                // about -0.088.
                return t * t * ((s + 1f) * t - s);
            }
            case Ease.OutBack:
            {
                float s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
                t -= 1f;
                return t * t * ((s + 1f) * t + s) + 1f;
            }
            case Ease.InOutBack:
            {
                // The factor applies to a caller's overshoot as well as to the default, which
                // becomes about 2.595.
                float s = (float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude) * 1.525f;
                t *= 2f;
                if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
                t -= 2f;
                return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // The first half is the mirrored bounce at half height: t = 0.25 uses
                // OutBounce(0.5) = 0.765625 and returns about 0.117.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : OutBounce(2f * t - 1f) * 0.5f + 0.5f;
            case Ease.InElastic:
            {
                // The formula misses the ends slightly, giving about -0.0005 at t = 0 with the
                // defaults, so both ends are returned exactly.
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                Spring(overshootOrAmplitude, period > 0f ? period : 0.3f, out float a, out float p, out float s);
                t -= 1f;
                return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
            }
            case Ease.OutElastic:
            {
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                Spring(overshootOrAmplitude, period > 0f ? period : 0.3f, out float a, out float p, out float s);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                Spring(overshootOrAmplitude, period > 0f ? period : 0.45f, out float a, out float p, out float s);
                // Time now runs from -1 to 1: the swing grows up to 0 and decays after it, and
                // both branches meet at 0.5.
                t = t * 2f - 1f;
                if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) * 0.5f + 1f;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float OutBounce(float t)
    {
        // Four parabolas of equal steepness, each shifted to its own low point. Neighbours meet at
        // 1, as 7.5625 * (1 / 2.75)² = 1, so changing one constant breaks the joins.
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    // The phase shift s puts the spring's first crossing where an amplitude above 1 needs it.
    private static void Spring(float amplitude, float period, out float a, out float p, out float s)
    {
        p = period;
        a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        // Below 1 the quotient 1 / a would exceed 1 and Asin would return NaN, so the amplitude is
        // raised to 1 with a quarter-period shift.
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            // At a = 1 this equals the p / 4 above, so there is no jump between the branches; a =
            // 2 gives p / 12.
            s = p / TwoPi * MathF.Asin(1f / a);
        }
    }
}
