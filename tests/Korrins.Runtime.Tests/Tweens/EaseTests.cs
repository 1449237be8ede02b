/*
 * Checks the easing functions by value: the end points of each curve, known points in between, and
 * the effect of the optional shape parameters. Ease.Evaluate picks a curve by its EaseType, and
 * some tests compare it with the direct functions. Peaks and dips are found by sampling a curve at
 * even steps, so they are asserted as ranges or comparisons.
 */
using Korrins.Runtime.Tweens;

namespace Korrins.Runtime.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease type is tested without editing this class.
    /// </summary>
    public static TheoryData<EaseType> AllEases() => [.. Enum.GetValues<EaseType>()];

    /// <summary>
    /// Exponential curves need care at the ends: the plain formula 2^(10(t - 1)) gives about
    /// 0.00098 at 0, which would fail at five decimals.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryCurveStartsAtZeroAndEndsAtOne(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Ease.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// In and out forms mirror each other as out(t) = 1 - in(1 - t): InBounce gives 0.234375 at 0.5
    /// and OutBounce 0.765625. In-out forms squeeze the in curve into the first half, so InOutQuad
    /// at 0.25 is 2 * 0.0625 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseType.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseType.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseType.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseType.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseType.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseType.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(EaseType.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseType.InSine, 0.5f, 0.2928932f)]
    [InlineData(EaseType.OutSine, 0.5f, 0.7071068f)]
    [InlineData(EaseType.InOutSine, 0.5f, 0.5f)]
    [InlineData(EaseType.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(EaseType.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseType.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseType.InOutExpo, 0.5f, 0.5f)]
    [InlineData(EaseType.InCirc, 0.5f, 0.1339746f)]
    [InlineData(EaseType.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(EaseType.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(EaseType.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseType.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseType.InOutBack, 0.5f, 0.5f)]
    [InlineData(EaseType.InElastic, 0.5f, -0.015625f)]
    [InlineData(EaseType.OutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseType.InOutElastic, 0.5f, 0.5f)]
    [InlineData(EaseType.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseType.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseType.InOutBounce, 0.5f, 0.5f)]
    public void KnownPointsOfTheCurves(EaseType ease, float t, float expected)
    {
        Assert.Equal(expected, Ease.Evaluate(ease, t), 4);
    }

    [Fact]
    public void BackOvershootsByItsParameter()
    {
        // The out-back peak is above 1 and grows with the overshoot.
        var peakDefault = Enumerable.Range(0, 101).Max(i => Ease.OutBack(i / 100f));
        // The extra argument is the overshoot for back curves. With 3 the peak is about 1.25,
        // against about 1.1 by default, well clear of the 0.05 margin.
        var peakLarger = Enumerable.Range(0, 101).Max(i => Ease.Evaluate(EaseType.OutBack, i / 100f, 3f));
        Assert.InRange(peakDefault, 1.09f, 1.11f);
        Assert.True(peakLarger > peakDefault + 0.05f, $"overshoot 3 peaked at {peakLarger}");
    }

    [Fact]
    public void ElasticAmplitudeAndPeriodShapeTheCurve()
    {
        // A larger amplitude swings further; a shorter period swings more often.
        var swing = Enumerable.Range(1, 99).Max(i => Ease.OutElastic(i / 100f, 2f, 0.3f));
        Assert.True(swing > Enumerable.Range(1, 99).Max(i => Ease.OutElastic(i / 100f)), "amplitude 2 should swing further");
        // For elastic curves the same optional arguments mean amplitude, then period. Equality
        // with the direct call shows that Evaluate passes both on in that order.
        Assert.Equal(Ease.OutElastic(0.37f, 1f, 0.1f), Ease.Evaluate(EaseType.OutElastic, 0.37f, 1f, 0.1f));
        Assert.NotEqual(Ease.OutElastic(0.37f), Ease.OutElastic(0.37f, 1f, 0.1f));
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(2, 0f)]
    [InlineData(10, 0.5f)]
    public void PunchIsADampedSwingThatEndsAtRest(int swings, float elasticity)
    {
        // Compared without a tolerance: a remainder at either end would leave the punched value
        // displaced from where it began.
        Assert.Equal(0f, Ease.Punch(0f, swings, elasticity));
        Assert.Equal(0f, Ease.Punch(1f, swings, elasticity));
        // The 999 inner samples leave out both ends, where the value is zero.
        var samples = Enumerable.Range(1, 999).Select(i => Ease.Punch(i / 1000f, swings, elasticity)).ToArray();
        Assert.InRange(samples.Max(), 0.5f, 1f);
        if (elasticity == 0f)
        {
            Assert.True(samples.Min() >= 0f, "without elasticity the value never goes behind the start");
        }
        else
        {
            // Elasticity bounds the backward swing: at 0.5 the lowest sample must lie between -0.5
            // and -0.15.
            Assert.InRange(samples.Min(), -elasticity, -0.3f * elasticity);
        }
    }
}
