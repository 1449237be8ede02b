using System.Numerics;

namespace Korrins.Runtime.Rendering;

/// <summary>
/// A ribbon left behind by a moving object: its world positions of the last <see cref="Time"/> seconds, drawn from
/// the oldest (<see cref="EndColor"/>, <see cref="EndWidth"/>) to the newest (<see cref="StartColor"/>,
/// <see cref="Width"/>). Points are kept in a fixed ring, so a trail allocates nothing once created.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _first;
    private int _count;

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time { get; set; } = 0.5f;

    /// <summary>Width at the object, in world units.</summary>
    public float Width { get; set; } = 0.2f;

    /// <summary>Width at the tail, in world units.</summary>
    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A new point is added once the object has moved this far from the last one (world units).</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Most points kept; the oldest go first when the ring is full.</summary>
    public int Capacity
    {
        get => _points.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            _points = new TrailPoint[value];
            _first = 0;
            _count = 0;
        }
    }

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public TrailPoint GetPoint(int index) => _points[(_first + index) % _points.Length];

    /// <summary>How far along its life point <paramref name="index"/> is: 0 just added, 1 about to vanish.</summary>
    public float GetAge(int index)
    {
        var age = (float)(Clock.Time - GetPoint(index).Time);
        return Time <= 0f ? 1f : Math.Clamp(age / Time, 0f, 1f);
    }

    public Color GetColor(float age) => Color.Lerp(StartColor, EndColor, age) * Color;

    public float GetWidth(float age) => Width + ((EndWidth - Width) * age);

    /// <summary>Forgets every point (after a jump, so no streak is drawn across the screen).</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected override void OnEnable() => Clear();

    protected override void LateUpdate()
    {
        var now = Clock.Time;
        while (_count > 0 && now - _points[_first].Time > Time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }

        var position = Transform.Position;
        if (_count > 0)
        {
            var last = GetPoint(_count - 1);
            if (Vector2.DistanceSquared(last.Position, position) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (_count == _points.Length)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }

        _points[(_first + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }
}

/// <summary>A world position of a trail and the game time it was added.</summary>
public readonly record struct TrailPoint(Vector2 Position, double Time);
