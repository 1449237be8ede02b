/*
 * Tests how the frame loop turns passing time into frame deltas, using clocks that move only on
 * request. The first test drives a FrameLoop from a FakeTimeProvider and records what its systems
 * receive; the others go through HeadlessHost, whose Step advances the wall clock by a fixed delta
 * before running a frame. Time must be advanced before a step for that step to see it.
 */
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Timing;
using Microsoft.Extensions.Time.Testing;

namespace Korrins.Runtime.Tests.Hosting;

public class FrameLoopTests
{
    [Fact]
    public void ClockMeasuresRealTimeFromTheTimeProviderScalesAndCapsIt()
    {
        var time = new FakeTimeProvider();
        var loop = new FrameLoop(time, new Random(1));
        var systemDeltas = new List<(float, float)>();
        loop.AddSystem(new Probe(systemDeltas));

        time.Advance(TimeSpan.FromMilliseconds(20));
        loop.Step();
        loop.Clock.TimeScale = 0.5f;
        time.Advance(TimeSpan.FromMilliseconds(40));
        loop.Step();
        // Five seconds in one frame are capped to a third of a second, and the scale of 0.5 then
        // halves that to 0.1667. Both running totals below add up the capped deltas, not the real
        // five seconds.
        time.Advance(TimeSpan.FromSeconds(5));
        loop.Step();

        Assert.Equal(3, loop.Clock.FrameCount);
        Assert.Equal([(0.02f, 0.02f), (0.02f, 0.04f), (0.1667f, 0.3333f)], systemDeltas.Select(d => (Round(d.Item1), Round(d.Item2))));
        Assert.Equal(0.02 + 0.04 + (1 / 3.0), loop.Clock.UnscaledTime, 4);
        Assert.Equal(0.02 + 0.02 + (0.5 / 3), loop.Clock.Time, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => loop.Clock.TimeScale = -1);
    }

    [Fact]
    public void ResumingFromPauseDoesNotCountTheTimeAway()
    {
        var host = new HeadlessHost();
        host.Step();
        host.Loop.SetPaused(true);
        host.AdvanceWallClock(TimeSpan.FromMinutes(10));
        host.Loop.SetPaused(false);
        // Stepping the loop directly leaves the wall clock alone, unlike host.Step. The delta can
        // be exactly 0 only if resuming has moved the loop's reference time past the ten minutes.
        host.Loop.Step();

        Assert.Equal(0f, host.Clock.UnscaledDeltaTime);
        Assert.Equal(new DateTimeOffset(2025, 1, 1, 12, 10, 0, TimeSpan.Zero).AddSeconds(1 / 60.0), host.Clock.UtcNow, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void StepSecondsRunsWholeFrames()
    {
        var host = new HeadlessHost(fixedDelta: 0.25f);
        host.StepSeconds(1);
        Assert.Equal(4, host.Clock.FrameCount);
        // 0.3 s is 1.2 frames of 0.25 s and is rounded up to two, which brings the count from 4 to
        // 6.
        host.StepSeconds(0.3);
        Assert.Equal(6, host.Clock.FrameCount);
    }

    /// <summary>
    /// Rounding to four decimals lets float tuples be compared for equality, for example 1/3 as
    /// 0.3333.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 4);

    private sealed class Probe(List<(float, float)> deltas) : IFrameSystem
    {
        public void Step(float deltaTime, float unscaledDeltaTime) => deltas.Add((deltaTime, unscaledDeltaTime));
    }
}
