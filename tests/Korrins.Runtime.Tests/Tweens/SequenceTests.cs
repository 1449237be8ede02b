/*
 * Tests sequences, which place tweens, intervals, callbacks and other sequences on one timeline
 * and play them as a unit. A bare engine is stepped by hand, with scaled and unscaled time given
 * separately, and the tweens write to plain fields instead of scene objects. Steps are mostly
 * halves or quarters of a second, so timeline positions fall exactly on the boundaries under test.
 * The log and counters show when callbacks ran, in what order and how often.
 */
using Korrins.Runtime.Tweens;

namespace Korrins.Runtime.Tests.Tweens;

public class SequenceTests
{
    private readonly TweenEngine _engine = new();
    private readonly Values _v = new();
    private readonly List<string> _log = [];
    /// <summary>
    /// The tests' own clock for log entries. Only StepFor advances it, so entries made under a
    /// direct engine step carry the time from before that step.
    /// </summary>
    private float _time;

    /// <summary>
    /// Join starts b together with a, Insert puts c at 0.25 without moving the end, and d is
    /// appended after the interval, at 1.5. That makes 2.5 s in all. Starts at time 0 are logged as
    /// 0.25 because the first step ends there.
    /// </summary>
    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksRunAtTheirTimes()
    {
        var sequence = _engine.Sequence()
            .Append(Logged("a", X(1f, 1f)))
            .Join(Logged("b", Y(1f, 0.5f)))
            .AppendInterval(0.5f)
            .AppendCallback(() => _log.Add($"callback {_time}"))
            .Insert(0.25f, Logged("c", Z(1f, 0.5f)))
            .Append(Logged("d", X(2f, 1f)))
            .OnComplete(() => _log.Add($"sequence complete {_time}"));
        Assert.Equal(2.5f, sequence.Duration);

        StepFor(2f, 0.25f);
        Assert.Equal(1.5f, _v.X, 4); // d started from where a left x
        StepFor(1f, 0.25f);

        Assert.Equal(
        [
            "a start 0.25", "b start 0.25", "c start 0.25", "b complete 0.5", "c complete 0.75", "a complete 1",
            "callback 1.5", "d start 1.5", "d complete 2.5", "sequence complete 2.5",
        ], _log);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// Each prepend shifts what is already placed: X starts at 0, then 0.5, then 1, and ends at 2.
    /// The callback is inserted after the prepends, so it stays at 0.75.
    /// </summary>
    [Fact]
    public void PrependMovesEverythingLater()
    {
        var sequence = _engine.Sequence()
            .Append(X(1f, 1f))
            .PrependInterval(0.5f)
            .Prepend(Y(1f, 0.5f))
            .InsertCallback(0.75f, () => _log.Add($"callback {_time}"));
        Assert.Equal(2f, sequence.Duration);

        StepFor(1.5f, 0.25f);

        Assert.Equal(1f, _v.Y);
        Assert.Equal(0.5f, _v.X, 4);
        Assert.Equal(["callback 0.75"], _log);
    }

    /// <summary>
    /// Each tween starts from the value the one before it left: 0 to 4, 4 to 2, 2 to 3. The sixth
    /// value is 0 because the time 3.0 already belongs to the second loop; the twelfth is 3 because
    /// no loop follows.
    /// </summary>
    [Fact]
    public void TweensOfOnePropertyHandTheValueOnAcrossRestartLoops()
    {
        _engine.Sequence().Append(X(4f, 1f)).Append(X(2f, 1f)).Append(X(3f, 1f)).SetLoops(2);

        var seen = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            _engine.Step(0.5f, 0.5f);
            seen.Add(_v.X);
        }

        // At the exact loop boundary the second loop has begun again from the start.
        Assert.Equal([2f, 4f, 3f, 2f, 2.5f, 0f, 2f, 4f, 3f, 2f, 2.5f, 3f], seen);
    }

    /// <summary>
    /// The timeline is 2 s long and turns round at its end. The callback at 1 s is crossed at 1 s
    /// going forward, at 3 s going back and at 5 s going forward again, which gives the counts 1, 2
    /// and 3.
    /// </summary>
    [Fact]
    public void AYoyoSequencePlaysBackwardsWithItsCallbacks()
    {
        var crossings = 0;
        _engine.Sequence()
            .Append(X(1f, 1f))
            .Insert(0f, Y(10f, 2f))
            .InsertCallback(1f, () => crossings++)
            .SetLoops(-1, LoopType.Yoyo);

        var seen = new List<(float X, float Y, int Crossings)>();
        for (var i = 0; i < 10; i++)
        {
            _engine.Step(0.5f, 0.5f);
            seen.Add((_v.X, _v.Y, crossings));
        }

        Assert.Equal(
        [
            (0.5f, 2.5f, 0), (1f, 5f, 1), (1f, 7.5f, 1), (1f, 10f, 1),
            (1f, 7.5f, 1), (1f, 5f, 2), (0.5f, 2.5f, 2), (0f, 0f, 2),
            (0.5f, 2.5f, 2), (1f, 5f, 3),
        ], seen);
    }

    /// <summary>
    /// One loop lasts 2 s. At 2.25 s the second loop has moved X a quarter of the way from 5 to 0,
    /// giving 3.75. At exactly 4 s two loops have made four turns, and the third has already run
    /// its opening callback, so placed is 3.
    /// </summary>
    [Fact]
    public void AnEndlessRestartCycleRunsItsCallbacksEveryLoop()
    {
        var turns = 0;
        var placed = 0;
        _engine.Sequence()
            .AppendCallback(() =>
            {
                placed++;
                _v.X = 5f;
            })
            .Append(X(0f, 1f))
            .AppendCallback(() => turns++)
            .Append(X(5f, 1f))
            .AppendCallback(() => turns++)
            .SetLoops(-1);

        StepFor(2.25f, 0.25f);
        Assert.Equal(3.75f, _v.X, 4);
        StepFor(1.75f, 0.25f);

        Assert.Equal(4, turns);
        Assert.Equal(3, placed);
        Assert.Equal(5f, _v.X);
    }

    /// <summary>
    /// The ease bends the sequence's time, not the child's values: halfway through, OutQuad gives
    /// position 0.75, and the linear child follows it.
    /// </summary>
    [Fact]
    public void TheSequenceEaseWarpsTheWholeTimeline()
    {
        _engine.Sequence().Append(X(1f, 1f)).SetEase(EaseType.OutQuad);
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(0.75f, _v.X, 4);
    }

    [Fact]
    public void CompleteRunsEveryChildAndCallbackOnceInOrder()
    {
        var inner = _engine.Sequence()
            .Append(Logged("inner tween", Y(3f, 1f)))
            .AppendCallback(() => _log.Add("inner callback"));
        var outer = _engine.Sequence()
            .Append(Logged("first", X(2f, 1f)))
            .Append(inner)
            .AppendCallback(() => _log.Add("outer callback"))
            .OnComplete(() => _log.Add("outer complete"));
        _engine.Step(0.5f, 0.5f);
        // Drops the "first start" entry, leaving only what Complete itself causes.
        _log.Clear();

        outer.Complete();

        Assert.Equal((2f, 3f), (_v.X, _v.Y));
        // The inner tween had not begun, yet it still gets its start before its completion, and
        // children finish in timeline order. The times read 0 because StepFor was not used.
        Assert.Equal(
        [
            "first complete 0", "inner tween start 0", "inner tween complete 0", "inner callback", "outer callback",
            "outer complete",
        ], _log);
        Assert.False(outer.IsActive);
        _engine.Step(1f, 1f);
        Assert.Equal(0, _engine.Count);
    }

    [Fact]
    public void KillingASequenceStopsItsChildrenAndLaterCallbacks()
    {
        var sequence = _engine.Sequence().Append(X(1f, 1f)).AppendCallback(() => _log.Add("late"));
        _engine.Step(0.5f, 0.5f);

        sequence.Kill();
        _engine.Step(1f, 1f);

        Assert.Equal(0.5f, _v.X, 4);
        Assert.Empty(_log);
    }

    [Fact]
    public void AKeptSequenceReplaysFromItsStartIncludingDelays()
    {
        _v.X = -10f;
        var sequence = _engine.Sequence()
            .Append(X(0f, 1f))
            .Append(X(-10f, 1f))
            .AppendCallback(() => _log.Add("end"))
            .SetDelay(0.5f)
            .SetAutoKill(false);
        // Delay and tweens last 2.5 s, so six half-second steps pass the end. Without
        // SetAutoKill(false) the finished sequence would not be kept for Restart.
        StepFor(3f, 0.5f);
        Assert.Equal(-10f, _v.X);
        Assert.True(sequence.IsComplete);

        sequence.Restart();
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(-10f, _v.X); // still in the delay
        _engine.Step(0.5f, 0.5f);
        // One second after the restart, 0.5 s went on the delay and 0.5 s on the first tween,
        // which is halfway from -10 to 0.
        Assert.Equal(-5f, _v.X, 4);
        StepFor(2f, 0.5f);
        Assert.Equal(["end", "end"], _log);
    }

    [Fact]
    public void AChildWhoseTargetIsGoneIsDroppedAndTheRestPlaysOn()
    {
        var gone = new object();
        var dead = false;
        // Only the target "gone" can be reported dead, and only once the flag is set; the Y tween
        // stays unaffected.
        _engine.IsTargetAlive = target => target != gone || !dead;
        _engine.Sequence().Append(X(1f, 1f).SetTarget(gone)).Join(Y(1f, 1f));
        _engine.Step(0.5f, 0.5f);

        dead = true;
        _engine.Step(0.5f, 0.5f);

        Assert.Equal(0.5f, _v.X, 4);
        Assert.Equal(1f, _v.Y);
    }

    /// <summary>
    /// The loop passes 2 s of unscaled time and no scaled time, twice the delay of the unscaled
    /// call, which still runs once. The last step advances only the scaled clock.
    /// </summary>
    [Fact]
    public void DelayedCallRunsOnceOnItsClock()
    {
        var scaledCalls = 0;
        var unscaledCalls = 0;
        _engine.DelayedCall(1f, () => scaledCalls++);
        _engine.DelayedCall(1f, () => unscaledCalls++, unscaled: true);

        for (var i = 0; i < 4; i++)
        {
            _engine.Step(0f, 0.5f);
        }

        Assert.Equal(0, scaledCalls);
        Assert.Equal(1, unscaledCalls);
        _engine.Step(1f, 0f);
        Assert.Equal(1, scaledCalls);
    }

    /// <summary>
    /// A tween can belong to one sequence, and an endless child would leave no end to append after.
    /// Once placed, a child's loops are fixed, and once the sequence has been stepped, nothing more
    /// can be appended.
    /// </summary>
    [Fact]
    public void SequencesRefuseWhatTheyCannotPlay()
    {
        var sequence = _engine.Sequence().Append(X(1f, 1f));
        var placed = X(2f, 1f);
        sequence.Append(placed);

        Assert.Throws<ArgumentException>(() => _engine.Sequence().Append(placed));
        Assert.Throws<ArgumentException>(() => sequence.Append(X(1f, 1f).SetLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => placed.SetLoops(2));
        _engine.Step(0.1f, 0.1f);
        Assert.Throws<InvalidOperationException>(() => sequence.Append(X(3f, 1f)));
    }

    /// <summary>
    /// Linear easing makes the value proportional to time, so expected numbers can be worked out by
    /// hand. The start value comes through the getter, which lets a tween continue from wherever X
    /// stands.
    /// </summary>
    private Tweener<float> X(float end, float duration) =>
        _engine.To(() => _v.X, v => _v.X = v, end, duration).SetEase(EaseType.Linear);

    private Tweener<float> Y(float end, float duration) =>
        _engine.To(() => _v.Y, v => _v.Y = v, end, duration).SetEase(EaseType.Linear);

    private Tweener<float> Z(float end, float duration) =>
        _engine.To(() => _v.Z, v => _v.Z = v, end, duration).SetEase(EaseType.Linear);

    /// <summary>
    /// Returns the tween in its own type, so it can go straight into Append, Join or Insert. The
    /// lambdas read _time when they run, not when they are created.
    /// </summary>
    private T Logged<T>(string name, T tween)
        where T : Tween =>
        tween.OnStart(() => _log.Add($"{name} start {_time}")).OnComplete(() => _log.Add($"{name} complete {_time}"));

    /// <summary>
    /// The clock moves before the engine does, so callbacks log the time at the end of the step.
    /// The small margin stops rounding in elapsed from adding an extra step.
    /// </summary>
    private void StepFor(float seconds, float step)
    {
        for (var elapsed = 0f; elapsed < seconds - 1e-4f; elapsed += step)
        {
            _time += step;
            _engine.Step(step, step);
        }
    }

    private sealed class Values
    {
        public float X;
        public float Y;
        public float Z;
    }
}
