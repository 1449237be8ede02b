/*
 * Drives a TweenEngine by hand and checks the values it writes, the callbacks it fires and the
 * state it leaves in its tweens. A test builds a tween with To or Punch from a getter, a setter,
 * an end value and a duration, chains its settings, and then calls Step, so time passes in exact
 * amounts and no real clock is involved. The getter and setter close over a Box, which is where
 * the results are read. Settings go on before the first Step, since that is when the waiting or
 * playing begins.
 */
using System.Numerics;
using Korrins.Runtime.Tweens;

namespace Korrins.Runtime.Tests.Tweens;

public class TweenerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no tween or box value
    /// carries over and Count starts at zero.
    /// </summary>
    private readonly TweenEngine _engine = new();
    private readonly Box _box = new();

    [Fact]
    public void WaitsItsDelayThenStartsFromTheValueAtThatMoment()
    {
        var completed = 0;
        // The getter is read when the delay has run out, not here. That is why the later write of
        // 2 becomes the start value.
        var tween = _engine.To(() => _box.X, v => _box.X = v, 10f, 1f).SetEase(EaseType.Linear).SetDelay(0.5f)
            .OnComplete(() => completed++);

        _engine.Step(0.25f, 0.25f);
        Assert.Equal(0f, _box.X);
        _box.X = 2f; // changed while the tween still waits: the tween starts from here
        _engine.Step(0.25f, 0.25f);
        // The two steps of 0.25 used up the delay, so this one is half of the duration: 2 + (10 -
        // 2) * 0.5 = 6.
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(6f, _box.X, 4);
        Assert.True(tween.IsPlaying);

        // Overshoots the remaining 0.5 s on purpose: the value must land exactly on 10 and not run
        // past it.
        _engine.Step(0.75f, 0.75f);
        Assert.Equal(10f, _box.X);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive, "a finished tween is killed by default");
        Assert.Equal(0, _engine.Count);
    }

    /// <summary>
    /// Values a quarter into loops 0, 1 and 2, then the final value. Yoyo plays loop 1 backwards
    /// (10 - 2.5 = 7.5) and, with three loops, finishes on a forward one at 10. Incremental shifts
    /// each loop by the full 10, so it ends at 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 2.5f, 2.5f, 2.5f, 10f })]
    [InlineData(LoopType.Yoyo, new[] { 2.5f, 7.5f, 2.5f, 10f })]
    [InlineData(LoopType.Incremental, new[] { 2.5f, 12.5f, 22.5f, 30f })]
    public void LoopTypesPlayTheirLoops(LoopType loopType, float[] expectedAtQuarterOfEachLoopThenEnd)
    {
        var stepCompletes = 0;
        var completes = 0;
        _engine.To(() => _box.X, v => _box.X = v, 10f, 1f).SetEase(EaseType.Linear).SetLoops(3, loopType)
            .OnStepComplete(() => stepCompletes++).OnComplete(() => completes++);

        var seen = new List<float>();
        _engine.Step(0.25f, 0.25f);
        seen.Add(_box.X);
        for (var loop = 1; loop < 3; loop++)
        {
            // A whole duration from a quarter point crosses one loop boundary and lands on the
            // next quarter, so the engine has to carry the remainder over.
            _engine.Step(1f, 1f);
            seen.Add(_box.X);
        }

        // Goes from 2.25 to 3.25 loops; the surplus is dropped because the third loop is the last.
        _engine.Step(1f, 1f);
        seen.Add(_box.X);

        Assert.Equal(expectedAtQuarterOfEachLoopThenEnd, seen);
        Assert.Equal(3, stepCompletes);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void EndlessYoyoKeepsGoingUntilCompletedAtTheEndOfItsLoop()
    {
        var tween = _engine.To(() => _box.X, v => _box.X = v, 1f, 0.5f).SetEase(EaseType.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        // 1000 steps of 0.125 s are 125 s, or 250 loops of 0.5 s. Both numbers are exact in
        // binary, so the loop count can be compared without tolerance.
        for (var i = 0; i < 1000; i++)
        {
            _engine.Step(0.125f, 0.125f);
            Assert.InRange(_box.X, 0f, 1f);
        }

        Assert.True(tween.IsPlaying);
        Assert.Equal(250, tween.CompletedLoops);
        _engine.Step(0.125f, 0.125f); // a quarter into loop 250, which goes forwards
        // An endless tween has no final loop, so Complete goes to the end of the current one. Loop
        // 250 is even and runs forwards, hence 1; an odd loop would end at 0.
        tween.Complete();
        Assert.Equal(1f, _box.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        var scaled = new Box();
        var unscaled = new Box();
        _engine.To(() => scaled.X, v => scaled.X = v, 1f, 1f).SetEase(EaseType.Linear);
        _engine.To(() => unscaled.X, v => unscaled.X = v, 1f, 1f).SetEase(EaseType.Linear).SetUpdate(unscaled: true);

        // The first argument is the scaled time and the second the unscaled time; SetUpdate
        // selects which of them a tween consumes.
        _engine.Step(0f, 0.5f); // the game is paused (time scale 0)

        Assert.Equal(0f, scaled.X);
        Assert.Equal(0.5f, unscaled.X, 4);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillWithCompleteJumpsToTheEnd()
    {
        var other = new Box();
        var log = new List<string>();
        // One tween is found by its target and the other by its id; Kill accepts either and
        // returns how many tweens it ended.
        var stopped = _engine.To(() => _box.X, v => _box.X = v, 10f, 1f).SetEase(EaseType.Linear).SetTarget(_box)
            .OnComplete(() => log.Add("box complete")).OnKill(() => log.Add("box killed"));
        var finished = _engine.To(() => other.X, v => other.X = v, 10f, 1f).SetEase(EaseType.Linear).SetId("other")
            .OnComplete(() => log.Add("other complete"));

        _engine.Step(0.5f, 0.5f);
        Assert.Equal(1, _engine.Kill(_box));
        Assert.Equal(1, _engine.Kill("other", complete: true));
        // Would carry the box from 5 to 10 if the killed tween were still running.
        _engine.Step(0.5f, 0.5f);

        Assert.Equal(5f, _box.X, 4);
        Assert.Equal(10f, other.X);
        // A plain kill reports OnKill but not OnComplete, while a kill with complete also runs the
        // completion callback.
        Assert.Equal(["box killed", "other complete"], log);
        Assert.False(stopped.IsActive);
        Assert.False(finished.IsActive);
        Assert.Equal(0, _engine.Kill(_box));
    }

    [Fact]
    public void CompleteBeforeTheFirstStepFinishesAtOnce()
    {
        var completed = 0;
        var tween = _engine.To(() => _box.Scale, v => _box.Scale = v, new Vector3(2f), 3f).SetDelay(1f).OnComplete(() => completed++);

        // No Step has run, so the tween is still in its delay and has not begun to play; Complete
        // must skip both the delay and the 3 s duration.
        tween.Complete();

        Assert.Equal(new Vector3(2f), _box.Scale);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AKeptTweenCanBeRestartedFromItsStart()
    {
        var completed = 0;
        // SetAutoKill(false) keeps the finished tween in the engine. Without it the tween would be
        // inactive after the long step and could not be restarted below.
        var tween = _engine.To(() => _box.X, v => _box.X = v, 4f, 1f).SetEase(EaseType.Linear).SetAutoKill(false)
            .OnComplete(() => completed++);
        _engine.Step(2f, 2f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, _engine.Count);

        _box.X = 100f; // the kept start value wins over whatever the value is now
        tween.Restart();
        // Restart writes the start value at once, before any further Step.
        Assert.Equal(0f, _box.X);
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(2f, _box.X, 4);
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(4f, _box.X);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void RestartHonoursOrSkipsTheDelay()
    {
        var tween = _engine.To(() => _box.X, v => _box.X = v, 1f, 1f).SetEase(EaseType.Linear).SetDelay(1f);
        _engine.Step(1.5f, 1.5f);
        // The tween was 0.5 s into its motion. Without the delay, the next 0.25 s count fully as
        // motion; the plain Restart further down waits again, so the same step leaves the value at
        // 0.
        tween.Restart(includeDelay: false);
        _engine.Step(0.25f, 0.25f);
        Assert.Equal(0.25f, _box.X, 4);
        tween.Restart();
        _engine.Step(0.25f, 0.25f);
        Assert.Equal(0f, _box.X);
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(5, 0f)]
    public void PunchSwingsAndReturnsToTheStartValue(int vibrato, float elasticity)
    {
        _box.Scale = new Vector3(0.5f);
        _engine.Punch(() => _box.Scale, v => _box.Scale = v, new Vector3(0.15f), 0.5f, vibrato, elasticity);

        var xs = new List<float>();
        // 40 frames of 1/60 s are about 0.67 s, enough to outlast the 0.5 s punch, so the exact
        // comparison below sees the final value.
        for (var i = 0; i < 40; i++)
        {
            _engine.Step(1f / 60f, 1f / 60f);
            xs.Add(_box.Scale.X);
        }

        Assert.Equal(new Vector3(0.5f), _box.Scale);
        // The full punch would reach 0.5 + 0.15 = 0.65. The lower bound leaves room because
        // damping and the frame raster can miss the exact peak.
        Assert.InRange(xs.Max(), 0.6f, 0.65f);
        if (elasticity > 0f)
        {
            Assert.True(xs.Min() < 0.45f, $"an elastic punch swings behind the start, lowest was {xs.Min()}");
        }
        else
        {
            Assert.True(xs.Min() >= 0.5f - 1e-6f, $"a punch without elasticity stays on its side, lowest was {xs.Min()}");
        }
    }

    [Fact]
    public void RestartingAPunchMidwayGoesBackToTheRestingValue()
    {
        _box.Scale = Vector3.One;
        var punch = _engine.Punch(() => _box.Scale, v => _box.Scale = v, new Vector3(0.3f), 0.3f, 5, 0f).SetAutoKill(false);
        _engine.Step(0.05f, 0.05f);
        // The value is off its resting point here, one sixth into the punch. Reading the start
        // anew would make that displaced value the resting one, and the scale would drift with
        // each restart.
        punch.Restart();
        Assert.Equal(Vector3.One, _box.Scale);
        for (var i = 0; i < 30; i++)
        {
            _engine.Step(0.05f, 0.05f);
            if (i == 10)
            {
                // Eleven steps are 0.55 s, so this restart hits a punch that has already finished;
                // the 19 steps left let it finish again.
                punch.Restart();
            }
        }

        Assert.Equal(Vector3.One, _box.Scale);
    }

    [Fact]
    public void RotationGoesBeyondAFullTurn()
    {
        _box.X = 10f;
        _engine.To(() => _box.X, v => _box.X = v, 4 * 360f + 120f, 5f).SetEase(EaseType.Linear);

        _engine.Step(2.5f, 2.5f);
        // Halfway from 10 to 1560 is 10 + 1550 / 2 = 785. Angles are plain numbers here, not
        // wrapped at 360.
        Assert.Equal(785f, _box.X, 3);
        _engine.Step(2.5f, 2.5f);
        Assert.Equal(1560f, _box.X);
    }

    [Theory]
    [InlineData(30f, 45f, 360f)]
    [InlineData(-180f, 0f, -1890f)]
    public void EndlessRelativeRotationAddsEveryLoop(float degreesPerSecond, float start, float expectedAfter10AndAHalfSeconds)
    {
        _box.X = start;
        // A relative end of one second's degrees, added again by each incremental loop, gives
        // constant speed: 45 + 30 * 10.5 = 360, and 0 - 180 * 10.5 = -1890.
        _engine.To(() => _box.X, v => _box.X = v, degreesPerSecond, 1f).SetRelative().SetEase(EaseType.Linear)
            .SetLoops(-1, LoopType.Incremental);

        for (var i = 0; i < 21; i++)
        {
            _engine.Step(0.5f, 0.5f);
        }

        Assert.Equal(expectedAfter10AndAHalfSeconds, _box.X, 3);
    }

    [Fact]
    public void ReplacingKillsOnlyTheTweenOnTheSameProperty()
    {
        var first = _engine.To(() => _box.X, v => _box.X = v, 10f, 1f).SetTarget(_box, "x");
        var scale = _engine.To(() => _box.Scale, v => _box.Scale = v, Vector3.Zero, 1f).SetTarget(_box, "scale");
        _engine.Step(0.5f, 0.5f);

        // ReplaceExisting comes after SetTarget because the target and its key decide what is
        // replaced. The scale tween shares the target but not the key, so it survives.
        var second = _engine.To(() => _box.X, v => _box.X = v, -10f, 1f).SetTarget(_box, "x").ReplaceExisting();

        Assert.False(first.IsActive);
        Assert.True(scale.IsActive);
        Assert.True(second.IsActive);
        _engine.Step(1f, 1f);
        Assert.Equal(-10f, _box.X);
    }

    [Fact]
    public void ATweenWhoseTargetIsGoneIsKilledWithoutTouchingIt()
    {
        _box.Alive = true;
        // The engine asks this hook about a tween's target; targets that are not a Box count as
        // alive.
        _engine.IsTargetAlive = target => target is not Box box || box.Alive;
        var tween = _engine.To(() => _box.X, v => _box.X = v, 10f, 1f).SetTarget(_box);
        _engine.Step(0.5f, 0.5f);
        var touched = _box.X;

        _box.Alive = false;
        _engine.Step(0.25f, 0.25f);

        Assert.False(tween.IsActive);
        Assert.Equal(touched, _box.X);
    }

    [Fact]
    public void ATweenCreatedInACallbackPlaysFromTheNextStep()
    {
        var other = new Box();
        // The inner tween is added while the engine is in the middle of a step. It gets none of
        // that step's time, so it reaches 0.5 one step later.
        _engine.To(() => _box.X, v => _box.X = v, 1f, 0.5f)
            .OnComplete(() => _engine.To(() => other.X, v => other.X = v, 1f, 1f).SetEase(EaseType.Linear));

        _engine.Step(0.5f, 0.5f);
        Assert.Equal(0f, other.X);
        _engine.Step(0.5f, 0.5f);
        Assert.Equal(0.5f, other.X, 4);
    }

    [Fact]
    public void FromGivesTheStartAndRelativeMakesTheEndAnOffset()
    {
        _box.X = 100f;
        // From replaces the read start value, so the 100 is ignored. The relative end is measured
        // from it: 10 + 5 = 15, with 12.5 halfway.
        var tween = _engine.To(() => _box.X, v => _box.X = v, 5f, 1f).SetEase(EaseType.Linear).From(10f).SetRelative();

        _engine.Step(0.5f, 0.5f);

        Assert.Equal(12.5f, _box.X, 4);
        Assert.Equal((10f, 15f), (tween.StartValue, tween.EndValue));
    }

    [Fact]
    public void PausedTweensHoldStill()
    {
        var updates = 0;
        var tween = _engine.To(() => _box.X, v => _box.X = v, 1f, 1f).SetEase(EaseType.Linear).OnUpdate(() => updates++);
        _engine.Step(0.25f, 0.25f);
        tween.Pause();
        _engine.Step(0.25f, 0.25f);
        Assert.Equal(0.25f, _box.X, 4);
        tween.Play();
        _engine.Step(0.25f, 0.25f);
        Assert.Equal(0.5f, _box.X, 4);
        // The step during the pause moves nothing and raises no OnUpdate, leaving two updates from
        // three steps.
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// A class rather than a struct, so the lambdas and the assertions work on the same instance.
    /// </summary>
    internal sealed class Box
    {
        public float X;
        public Vector3 Scale = Vector3.One;
        public bool Alive = true;
    }
}
