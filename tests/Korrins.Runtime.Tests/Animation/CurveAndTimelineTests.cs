/*
 * Checks the interpolation beneath the animations. A Curve maps progress between two keys to a
 * blend factor, and a BoneTimeline finds the keys around a time and blends their values by that
 * factor. Times outside the keys hold the nearest end, and malformed key lists are refused on
 * construction.
 */
using Korrins.Runtime.Animation;

namespace Korrins.Runtime.Tests.Animation;

public class CurveAndTimelineTests
{
    /// <summary>
    /// Progress is clamped to 0..1 first; a stepped curve then stays at 0 until progress reaches 1.
    /// </summary>
    [Theory]
    [InlineData(CurveKind.Linear, 0.25f, 0.25f)]
    [InlineData(CurveKind.Stepped, 0.99f, 0f)]
    [InlineData(CurveKind.Stepped, 1f, 1f)]
    [InlineData(CurveKind.Linear, 1.5f, 1f)]
    [InlineData(CurveKind.Linear, -1f, 0f)]
    public void SimpleCurves(CurveKind kind, float t, float expected) =>
        Assert.Equal(expected, new Curve(kind).Evaluate(t), 5);

    [Fact]
    public void EaseInOutIsSlowAtTheEndsAndSymmetric()
    {
        var ease = Curve.EaseInOut;
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 3);
        // A linear curve would give 0.1 here, so this range proves the slow start.
        Assert.InRange(ease.Evaluate(0.1f), 0.005f, 0.05f);
        Assert.Equal(1f - ease.Evaluate(0.2f), ease.Evaluate(0.8f), 3);
        var previous = 0f;
        for (var t = 0.05f; t <= 1f; t += 0.05f)
        {
            var value = ease.Evaluate(t);
            Assert.True(value >= previous, $"ease went back at {t}");
            previous = value;
        }
    }

    [Fact]
    public void TimelineHoldsItsEndsAndBlendsBetweenKeys()
    {
        // Translate keys hold two values each, so the flat list reads (0, 0) at 1 s, (10, 20) at 2
        // s and (10, 0) at 4 s.
        var timeline = new BoneTimeline(0, TimelineKind.Translate, [1f, 2f, 4f], [0f, 0f, 10f, 20f, 10f, 0f],
            [Curve.Linear, Curve.EaseInOut, Curve.Linear]);

        Assert.Equal((0f, 0f), timeline.Evaluate(0f));
        Assert.Equal((5f, 10f), timeline.Evaluate(1.5f));
        Assert.Equal((10f, 20f), timeline.Evaluate(2f));
        var (x, y) = timeline.Evaluate(3f);
        Assert.Equal(10f, x, 4);
        // Time 3 is halfway from 2 to 4, so y is halfway from 20 to 0. The tolerance is looser
        // than for x because x is 10 at both keys and does not depend on how exactly the ease is
        // evaluated.
        Assert.Equal(10f, y, 2);
        Assert.Equal((10f, 0f), timeline.Evaluate(9f));
    }

    [Fact]
    public void TimelineRefusesKeysOutOfOrderOrMissingValues()
    {
        Assert.Throws<ArgumentException>(() => new BoneTimeline(0, TimelineKind.Rotate, [1f, 0f], [0f, 1f], [Curve.Linear, Curve.Linear]));
        // A scale key needs an x and a y, but one value is given for the one key.
        Assert.Throws<ArgumentException>(() => new BoneTimeline(0, TimelineKind.Scale, [0f], [1f], [Curve.Linear]));
        Assert.Throws<ArgumentException>(() => new BoneTimeline(0, TimelineKind.Rotate, [], [], []));
    }
}
