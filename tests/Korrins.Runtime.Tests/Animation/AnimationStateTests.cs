/*
 * Checks how AnimationState turns elapsed time into a pose, using the two animations of the Arm
 * fixture: the 2 s "wave" and the 1 s "nod". SetAnimation puts an entry on a track, Update
 * advances its TrackTime, and Apply writes the pose for the derived AnimationTime into the
 * skeleton's bones. The tests read local bone values, so they need no world transform update.
 */
using Korrins.Runtime.Animation;
using Korrins.Runtime.Logging;

namespace Korrins.Runtime.Tests.Animation;

public class AnimationStateTests
{
    /// <summary>
    /// ArmData parses its text on each call, so the skeleton and the state are built from separate
    /// parses of the same data.
    /// </summary>
    private static (Skeleton Skeleton, AnimationState State) Create() =>
        (new Skeleton(Fixtures.ArmData()), new AnimationState(Fixtures.ArmData()));

    /// <summary>
    /// Looping time is taken modulo the 2 s length and kept non-negative: 4.5 gives 0.5, and -0.5
    /// gives 1.5 rather than a negative time. A looping entry does not count as complete, even past
    /// its end.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(4.5f, 0.5f)]
    [InlineData(-0.5f, 1.5f)]
    public void LoopingEntryWrapsItsTrackTimeIntoTheAnimation(float trackTime, float expected)
    {
        var (_, state) = Create();
        var entry = state.SetAnimation(0, "wave", loop: true)!;
        entry.TrackTime = trackTime;

        Assert.Equal(2f, entry.AnimationEnd);
        Assert.Equal(expected, entry.AnimationTime, 4);
        Assert.False(entry.IsComplete);
    }

    [Fact]
    public void OneShotEntryHoldsItsLastPoseAndReportsCompletion()
    {
        var (skeleton, state) = Create();
        var entry = state.SetAnimation(0, "nod", loop: false)!;

        // The first update stops at 0.6 s of the 1 s animation; the second reaches 1.2 s, so
        // AnimationTime must be clamped to 1.
        state.Update(0.6f);
        Assert.False(entry.IsComplete);
        state.Update(0.6f);
        state.Apply(skeleton);

        Assert.True(entry.IsComplete);
        Assert.Equal(1f, entry.AnimationTime);
        var hand = skeleton.FindBone("hand")!;
        // The last key scales the setup scale of 2.
        Assert.Equal((6f, 1f), (hand.ScaleX, hand.ScaleY));
    }

    [Fact]
    public void TimeScalesOfStateAndEntryMultiplyAndZeroFreezes()
    {
        var (_, state) = Create();
        var entry = state.SetAnimation(0, "wave", loop: true)!;
        state.TimeScale = 2f;
        entry.TimeScale = 0.25f;

        state.Update(1f);
        // 1 s × 2 (state) × 0.25 (entry) = 0.5 s of track time.
        Assert.Equal(0.5f, entry.TrackTime, 5);

        state.TimeScale = 0f;
        state.Update(10f);
        Assert.Equal(0.5f, entry.TrackTime, 5);
    }

    [Fact]
    public void ApplyPosesKeyedBonesOverTheSetupPose()
    {
        var (skeleton, state) = Create();
        var arm = skeleton.FindBone("arm")!;
        state.SetAnimation(0, "wave", loop: true);

        state.Update(0.5f);
        state.Apply(skeleton);
        // Rotation is linear (45° added to the setup 90°); translation is stepped and still holds its first key.
        Assert.Equal(135f, arm.Rotation, 3);
        Assert.Equal((1f, 0f), (arm.X, arm.Y));

        // The track is now at 1.5 s, halfway back from 90° to 0°, so the rotation is again 90 +
        // 45. Translation has passed its key at 1 s, whose y of 3 is added to the setup position
        // (1, 0).
        state.Update(1f);
        state.Apply(skeleton);
        Assert.Equal(135f, arm.Rotation, 3);
        Assert.Equal((1f, 3f), (arm.X, arm.Y));

        // A hand-made change to a bone is undone by the next apply.
        skeleton.FindBone("hand")!.ScaleX = 9;
        state.Apply(skeleton);
        Assert.Equal(2f, skeleton.FindBone("hand")!.ScaleX);
    }

    [Fact]
    public void AnimationStartAndEndNarrowTheLoop()
    {
        var (_, state) = Create();
        var entry = state.SetAnimation(0, "wave", loop: true)!;
        entry.AnimationStart = 0.5f;
        entry.AnimationEnd = 1.5f;
        entry.TrackTime = 1.25f;

        // The window from 0.5 to 1.5 is 1 s long, so 1.25 wraps to 0.25 and is then offset by the
        // start: 0.5 + 0.25 = 0.75.
        Assert.Equal(0.75f, entry.AnimationTime, 4);
    }

    [Fact]
    public void SettingAnAnimationRestartsTrackZeroAndAMissingOneIsRefused()
    {
        using var log = LogCapture.Begin();
        var (_, state) = Create();
        var first = state.SetAnimation(0, "wave", loop: true)!;
        state.Update(1f);

        var second = state.SetAnimation(0, "nod", loop: false)!;
        Assert.Same(second, state.GetCurrent(0));
        Assert.Equal(0f, second.TrackTime);
        Assert.NotSame(first, second);

        // An unknown name is logged and answered with null, and the entry already playing stays on
        // its track.
        Assert.Null(state.SetAnimation(0, "dance", loop: true));
        Assert.Same(second, state.GetCurrent(0));
        Assert.True(log.Contains(LogLevel.Error, "Animation dance is not in Arm."));

        state.ClearTrack(0);
        Assert.Null(state.GetCurrent(0));
        // Asking for a track that was never used gives null instead of an index error.
        Assert.Null(state.GetCurrent(7));
    }
}
