namespace Korrins.Runtime.Animation;

public enum TimelineKind
{
    /// <summary>Degrees added to the bone's setup rotation.</summary>
    Rotate = 0,
    /// <summary>Units added to the bone's setup position.</summary>
    Translate = 1,
    /// <summary>Factors applied to the bone's setup scale.</summary>
    Scale = 2,
}

/// <summary>
/// Keys of one property of one bone. Rotation keys hold one value, translation and scale keys two (x, y).
/// The curve of a key shapes the way to the next key.
/// </summary>
public sealed class BoneTimeline
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly Curve[] _curves;

    public BoneTimeline(int boneIndex, TimelineKind kind, float[] times, float[] values, Curve[] curves)
    {
        var stride = kind == TimelineKind.Rotate ? 1 : 2;
        if (times.Length == 0 || values.Length != times.Length * stride || curves.Length != times.Length)
        {
            throw new ArgumentException("A timeline needs at least one key, and one value set and one curve per key.");
        }

        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] < times[i - 1])
            {
                throw new ArgumentException("Timeline keys must be in time order.");
            }
        }

        BoneIndex = boneIndex;
        Kind = kind;
        _times = times;
        _values = values;
        _curves = curves;
    }

    public int BoneIndex { get; }

    public TimelineKind Kind { get; }

    public int KeyCount => _times.Length;

    public float LastKeyTime => _times[^1];

    /// <summary>The value at <paramref name="time"/>: the first key before the first key time, the last after it.</summary>
    public (float X, float Y) Evaluate(float time)
    {
        var stride = Kind == TimelineKind.Rotate ? 1 : 2;
        var last = _times.Length - 1;
        if (time <= _times[0])
        {
            return Read(0, stride);
        }

        if (time >= _times[last])
        {
            return Read(last, stride);
        }

        var index = Array.BinarySearch(_times, time);
        // An exact hit on a key time uses that key as the start of its segment.
        var key = index >= 0 ? index : ~index - 1;
        if (key >= last)
        {
            return Read(last, stride);
        }

        var span = _times[key + 1] - _times[key];
        var fraction = span <= 0f ? 1f : (time - _times[key]) / span;
        var eased = _curves[key].Evaluate(fraction);
        var (ax, ay) = Read(key, stride);
        var (bx, by) = Read(key + 1, stride);
        return (ax + ((bx - ax) * eased), ay + ((by - ay) * eased));
    }

    internal void Apply(Bone bone, float time)
    {
        var (x, y) = Evaluate(time);
        var setup = bone.Data;
        switch (Kind)
        {
            case TimelineKind.Rotate:
                bone.Rotation = setup.Rotation + x;
                break;
            case TimelineKind.Translate:
                bone.X = setup.X + x;
                bone.Y = setup.Y + y;
                break;
            default:
                bone.ScaleX = setup.ScaleX * x;
                bone.ScaleY = setup.ScaleY * y;
                break;
        }
    }

    private (float, float) Read(int key, int stride) =>
        stride == 1 ? (_values[key], 0f) : (_values[key * 2], _values[(key * 2) + 1]);
}
