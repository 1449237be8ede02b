/*
 * Turns a parameter from 0 to 1 into a position, velocity or direction along a chain of cubic
 * segments, and lets that chain be reshaped. Queries pass through Segment, which picks the segment
 * and its local parameter, then through the static Bézier arithmetic, and leave in world space.
 * Edits work on the same point array in local space and end in EnforceMode, which lines up the
 * handles by joint mode. A new component holds no points, so SetPoints or Reset has to come before
 * a query.
 */
using System.Numerics;
using Korrins.Runtime.Scenes;

namespace Korrins.Game.Board;

/// <summary>How the handles at a joint of two segments are kept in line while the route is edited.</summary>
public enum BezierControlPointMode
{
    Free = 0,
    Aligned = 1,
    Mirrored = 2,
}

/// <summary>
/// The flight route: a chain of cubic Bézier segments in this object's local space, 3k + 1 points for k segments,
/// each sharing its end point with the next. Progress along it is uniform in the curve parameter, not in distance.
/// </summary>
public sealed class BezierSpline : Component
{
    /// <summary>
    /// Joint j sits at index 3j, with its handles at 3j - 1 and 3j + 1. On a closed route the last
    /// point repeats the first.
    /// </summary>
    private Vector2[] _points = [];
    private BezierControlPointMode[] _modes = [];
    private bool _loop;

    public int ControlPointCount => _points.Length;

    public int CurveCount => (_points.Length - 1) / 3;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (value && _points.Length >= 4)
            {
                // The two ends become one joint, so they share a mode. Setting point 0 to its own
                // position moves nothing by itself, but copies it over the last point and realigns
                // the handles across the seam.
                _modes[^1] = _modes[0];
                SetControlPoint(0, _points[0]);
            }
        }
    }

    /// <summary>Replaces the route with these points and modes (one mode per joint: (points − 1) / 3 + 1).</summary>
    public void SetPoints(Vector2[] points, BezierControlPointMode[]? modes = null, bool loop = false)
    {
        if (points.Length < 4 || (points.Length - 1) % 3 != 0)
        {
            throw new ArgumentException("A route needs 3k + 1 points, k ≥ 1", nameof(points));
        }

        // Copied, so later changes to the caller's array don't reach the route. The points must be
        // in place before CurveCount sizes the default modes, which are all Free.
        _points = (Vector2[])points.Clone();
        _modes = modes != null ? (BezierControlPointMode[])modes.Clone() : new BezierControlPointMode[CurveCount + 1];
        // Sets the field and not the property, so the ends are not joined here: a looping route
        // has to arrive already closed.
        _loop = loop;
    }

    public Vector2 GetPoint(float t)
    {
        var i = Segment(ref t);
        return Transform.TransformPoint(Bezier.GetPoint(_points[i], _points[i + 1], _points[i + 2], _points[i + 3], t));
    }

    public Vector2 GetVelocity(float t)
    {
        var i = Segment(ref t);
        var local = Bezier.GetFirstDerivative(_points[i], _points[i + 1], _points[i + 2], _points[i + 3], t);
        // Subtracting the position removes the translation, which belongs to points and not to
        // vectors. The rate is per unit of the segment's local parameter.
        return Transform.TransformPoint(local) - Transform.Position;
    }

    public Vector2 GetDirection(float t)
    {
        var v = GetVelocity(t);
        var length = v.Length();
        // A handle lying on its end point gives zero velocity there, and dividing by that length
        // would yield NaN.
        return length > 0f ? v / length : Vector2.Zero;
    }

    /// <summary>Index of the segment's first point; <paramref name="t"/> becomes the local parameter.</summary>
    private int Segment(ref float t)
    {
        if (_points.Length < 4)
        {
            throw new InvalidOperationException("The route has no segment");
        }

        int i;
        // The end needs its own case: with 13 points, t = 1 would give index 12, with no three
        // points after it. Index 9 with local parameter 1 is the same place.
        if (t >= 1f)
        {
            t = 1f;
            i = _points.Length - 4;
        }
        else
        {
            // With four segments, t = 0.6 becomes 2.4: segment 2, first point 6, local parameter
            // 0.4.
            t = Math.Clamp(t, 0f, 1f) * CurveCount;
            var whole = (int)t;
            t -= whole;
            i = whole * 3;
        }

        return i;
    }

    // Authoring: these keep the handles in line while the route is shaped; the running game does not call them.
    public Vector2 GetControlPoint(int index) => _points[index];

    public void SetControlPoint(int index, Vector2 point)
    {
        if (index % 3 == 0)
        {
            // Taken before the point is overwritten; the neighbouring handles move by the same
            // amount, so the joint keeps its shape.
            var delta = point - _points[index];
            if (_loop)
            {
                if (index == 0)
                {
                    _points[1] += delta;
                    _points[^2] += delta;
                    _points[^1] = point;
                }
                else if (index == _points.Length - 1)
                {
                    _points[0] = point;
                    _points[1] += delta;
                    _points[index - 1] += delta;
                }
                else
                {
                    _points[index - 1] += delta;
                    _points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0)
                {
                    _points[index - 1] += delta;
                }

                if (index + 1 < _points.Length)
                {
                    _points[index + 1] += delta;
                }
            }
        }

        _points[index] = point;
        EnforceMode(index);
    }

    public BezierControlPointMode GetControlPointMode(int index) => _modes[(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        var modeIndex = (index + 1) / 3;
        _modes[modeIndex] = mode;
        if (_loop)
        {
            if (modeIndex == 0)
            {
                _modes[^1] = mode;
            }
            else if (modeIndex == _modes.Length - 1)
            {
                _modes[0] = mode;
            }
        }

        EnforceMode(index);
    }

    /// <summary>Moves the handle opposite the one at <paramref name="index"/> to honour its joint's mode.</summary>
    public void EnforceMode(int index)
    {
        // A joint and both its handles share one mode: indices 2, 3 and 4 all give 1.
        var modeIndex = (index + 1) / 3;
        var mode = _modes[modeIndex];
        // The end joints of an open route have a handle on one side only, so there is nothing to
        // align.
        if (mode == BezierControlPointMode.Free || (!_loop && (modeIndex == 0 || modeIndex == _modes.Length - 1)))
        {
            return;
        }

        var middle = modeIndex * 3;
        int fixedIndex, enforcedIndex;
        // The handle being edited stays put and the opposite one moves: index 4 holds 4 and moves
        // 2. Editing the joint itself, index 3, holds 2 and moves 4.
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0)
            {
                // Wraps past the seam to the last segment's second handle, skipping the final
                // point because it duplicates point 0.
                fixedIndex = _points.Length - 2;
            }

            enforcedIndex = middle + 1;
            if (enforcedIndex >= _points.Length)
            {
                enforcedIndex = 1;
            }
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= _points.Length)
            {
                fixedIndex = 1;
            }

            enforcedIndex = middle - 1;
            if (enforcedIndex < 0)
            {
                enforcedIndex = _points.Length - 2;
            }
        }

        var middlePoint = _points[middle];
        var tangent = middlePoint - _points[fixedIndex];
        // Aligned keeps the moved handle's own distance, Mirrored copies the fixed one's. With the
        // joint at 0 and the fixed handle at x = -3, a handle at distance 1 lands on 1 or 3
        // respectively. A zero tangent can't be normalized.
        if (mode == BezierControlPointMode.Aligned && tangent != Vector2.Zero)
        {
            tangent = Vector2.Normalize(tangent) * Vector2.Distance(middlePoint, _points[enforcedIndex]);
        }

        _points[enforcedIndex] = middlePoint + tangent;
    }

    /// <summary>Appends a straight segment of three more points continuing the route.</summary>
    public void AddCurve()
    {
        var point = _points[^1];
        var grown = new Vector2[_points.Length + 3];
        _points.CopyTo(grown, 0);
        for (var k = 1; k <= 3; k++)
        {
            point.X += 1f;
            grown[_points.Length - 1 + k] = point;
        }

        _points = grown;
        Array.Resize(ref _modes, _modes.Length + 1);
        _modes[^1] = _modes[^2];
        // This index is the old end, now an inner joint; its incoming handle stays and the new
        // segment's first handle is adjusted.
        EnforceMode(_points.Length - 4);
        if (_loop)
        {
            _points[^1] = _points[0];
            _modes[^1] = _modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>One straight segment along x and free joints.</summary>
    public void Reset()
    {
        _points = [new(1f, 0f), new(2f, 0f), new(3f, 0f), new(4f, 0f)];
        _modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
        _loop = false;
    }
}

/// <summary>Cubic Bézier arithmetic.</summary>
internal static class Bezier
{
    public static Vector2 GetPoint(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    public static Vector2 GetFirstDerivative(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 1f - t;
        return (3f * u * u * (p1 - p0)) + (6f * u * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }
}
