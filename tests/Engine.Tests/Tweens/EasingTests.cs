/*
 * Checks Easing.Evaluate against tables of known points. Points feeds the plain call, Parameters
 * feeds the call with an overshoot or amplitude and a period, and a loop over the enum checks both
 * ends of each curve.
 */
namespace Shiftwood.Engine.Tests.Tweens;

/// <summary>
/// The in-out rows sample both halves, since each half has its own branch: InOutQuad gives 2 ·
/// 0.25² = 0.125 at 0.25, and the mirrored 1 − 0.125 = 0.875 at 0.75.
/// </summary>
public sealed class EasingTests
{
    // Expected values are worked out by hand (or, for elastic, from the textbook formula evaluated
    // in double precision), not by calling our own code.
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.25f, 0.4375f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InSine, 0.5f, 0.29289322f },     // 1 − cos 45°
        { Ease.OutSine, 0.5f, 0.70710678f },    // sin 45°
        { Ease.InOutSine, 0.25f, 0.14644661f }, // (1 − cos 45°) / 2
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InBack, 0.5f, -0.0876975f },     // ¼ · (2.70158 · ½ − 1.70158)
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.25f, -0.0996818f }, // overshoot × 1.525 on each half
        { Ease.InOutBack, 0.75f, 1.0996818f },
        { Ease.OutBounce, 0.2f, 0.3025f },      // 7.5625 · 0.04
        { Ease.OutBounce, 0.5f, 0.765625f },    // second arc: 7.5625 · (0.5 − 1.5/2.75)² + 0.75
        { Ease.OutBounce, 0.9f, 0.988125f },    // third arc
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InOutBounce, 0.75f, 0.8828125f },
        { Ease.OutElastic, 0.1f, 1.25f },       // 2^−1 · sin(30°) + 1
        { Ease.OutElastic, 0.5f, 1.015625f },   // 2^−5 · sin(150°) + 1
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.InOutElastic, 0.25f, 0.0119694f },
        { Ease.InOutElastic, 0.75f, 0.9880306f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Each_ease_matches_its_formula(Ease ease, float t, float expected)
    {
        // The last argument is an absolute tolerance, not a number of decimals.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5e-6f);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Goes through the enum itself, so a newly added ease is checked without touching this
        // test.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.True(Math.Abs(Easing.Evaluate(e, 0f)) < 1e-5f, $"{e}(0) = {Easing.Evaluate(e, 0f)}");
            Assert.True(Math.Abs(Easing.Evaluate(e, 1f) - 1f) < 1e-5f, $"{e}(1) = {Easing.Evaluate(e, 1f)}");
        }
    }

    /// <summary>
    /// Columns are ease, overshoot or amplitude, period, time and expected value. A period of 0
    /// selects the default: the row with amplitude 0.5 gives 1.015625, the same as the plain
    /// OutElastic call at 0.5 in Points.
    /// </summary>
    public static TheoryData<Ease, float, float, float, float> Parameters => new()
    {
        { Ease.OutBack, 3f, 0f, 0.5f, 1.25f },                 // ¼ · (4 · −½ + 3) + 1
        { Ease.OutElastic, 1.3f, 0f, 0.1f, 1.6096874f },       // the track rise of the train levels
        { Ease.OutElastic, 1.3f, 0f, 0.5f, 0.9931445f },
        { Ease.OutElastic, 1.05f, 0f, 0.2f, 1.0556841f },      // the track turn
        { Ease.OutElastic, 0.5f, 0f, 0.5f, 1.015625f },        // amplitudes below 1 count as 1
        { Ease.OutElastic, 1f, 0.5f, 0.5f, 0.96875f },         // period ½: 2^−5 · sin(270°) + 1
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Overshoot_amplitude_and_period_change_the_curve(Ease ease, float param, float period, float t, float expected)
    {
        // Evaluate takes the time before the two parameters, while the rows have it after them.
        // All three are floats, so a swap would compile unnoticed.
        Assert.Equal(expected, Easing.Evaluate(ease, t, param, period), 5e-6f);
    }
}
