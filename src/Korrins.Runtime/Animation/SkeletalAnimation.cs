namespace Korrins.Runtime.Animation;

/// <summary>A named set of bone timelines that runs from time 0 to <see cref="Duration"/> seconds.</summary>
public sealed class SkeletalAnimation
{
    public SkeletalAnimation(string name, float duration, IReadOnlyList<BoneTimeline> timelines)
    {
        if (duration < 0 || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "An animation's duration must be a finite, non-negative number.");
        }

        Name = name;
        Duration = duration;
        Timelines = timelines;
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> Timelines { get; }

    /// <summary>Poses the bones this animation keys at <paramref name="time"/>; other bones keep their pose.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        var bones = skeleton.Bones;
        for (var i = 0; i < Timelines.Count; i++)
        {
            var timeline = Timelines[i];
            timeline.Apply(bones[timeline.BoneIndex], time);
        }
    }
}
