using Korrins.Runtime.Logging;

namespace Korrins.Runtime.Animation;

/// <summary>One animation playing on a track, with its own clock.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        AnimationEnd = animation.Duration;
    }

    public int TrackIndex { get; }

    public SkeletalAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds since the entry started, scaled by both time scales; it keeps growing while looping.</summary>
    public float TrackTime { get; set; }

    /// <summary>The first animation second this entry plays.</summary>
    public float AnimationStart { get; set; }

    /// <summary>The last animation second this entry plays; a loop wraps back to the start here.</summary>
    public float AnimationEnd { get; set; }

    /// <summary>This entry's own speed factor, on top of the state's.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>True once a non-looping entry has reached its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= AnimationEnd - AnimationStart;

    /// <summary>The animation second posed now.</summary>
    public float AnimationTime
    {
        get
        {
            var length = AnimationEnd - AnimationStart;
            if (length <= 0f)
            {
                return AnimationStart;
            }

            if (Loop)
            {
                var wrapped = TrackTime % length;
                if (wrapped < 0f)
                {
                    wrapped += length;
                }

                return AnimationStart + wrapped;
            }

            return AnimationStart + Math.Clamp(TrackTime, 0f, length);
        }
    }
}

/// <summary>
/// Plays animations of one <see cref="SkeletonData"/> on tracks; creatures use track 0 only. Each frame:
/// <see cref="Update"/> with the frame time, <see cref="Apply"/> to the skeleton, then
/// <see cref="Skeleton.UpdateWorldTransform"/>. Time scale 0 freezes the pose where it is.
/// </summary>
public sealed class AnimationState
{
    private readonly TrackEntry?[] _tracks = new TrackEntry?[4];

    public AnimationState(SkeletonData data)
    {
        Data = data;
    }

    public SkeletonData Data { get; }

    /// <summary>Speed factor of every track; 0 stops the clock.</summary>
    public float TimeScale { get; set; } = 1f;

    public TrackEntry? GetCurrent(int trackIndex) =>
        trackIndex >= 0 && trackIndex < _tracks.Length ? _tracks[trackIndex] : null;

    /// <summary>Starts <paramref name="animationName"/> from its beginning; null, after an error, when the data lacks it.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var animation = Data.FindAnimation(animationName);
        if (animation == null)
        {
            Log.Error("Animation " + animationName + " is not in " + Data.Name + ".");
            return null;
        }

        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(trackIndex, _tracks.Length);
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Length)
        {
            _tracks[trackIndex] = null;
        }
    }

    public void ClearTracks() => Array.Clear(_tracks);

    /// <summary>Advances every track's clock by <paramref name="deltaSeconds"/> × the time scales.</summary>
    public void Update(float deltaSeconds)
    {
        foreach (var entry in _tracks)
        {
            if (entry != null)
            {
                entry.TrackTime += deltaSeconds * TimeScale * entry.TimeScale;
            }
        }
    }

    /// <summary>
    /// Poses the skeleton: bones go back to the setup pose, then the tracks apply in order, later tracks over earlier.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var entry in _tracks)
        {
            entry?.Animation.Apply(skeleton, entry.AnimationTime);
        }
    }
}
