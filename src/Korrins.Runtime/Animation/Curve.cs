namespace Korrins.Runtime.Animation;

public enum CurveKind
{
    Linear = 0,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped = 1,
    /// <summary>A cubic ease through (0,0), (X1,Y1), (X2,Y2), (1,1), as in CSS timing functions.</summary>
    Bezier = 2,
}

/// <summary>How a value moves from one key to the next.</summary>
public readonly record struct Curve(CurveKind Kind, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static Curve Linear => new(CurveKind.Linear);

    public static Curve Stepped => new(CurveKind.Stepped);

    /// <summary>Slow out of one key and slow into the next: the natural curve for breathing and wing beats.</summary>
    public static Curve EaseInOut => new(CurveKind.Bezier, 0.42f, 0f, 0.58f, 1f);

    public static Curve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveKind.Bezier, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>The eased fraction for a linear fraction <paramref name="t"/> in [0, 1].</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Kind)
        {
            case CurveKind.Stepped:
                return t >= 1f ? 1f : 0f;
            case CurveKind.Bezier:
                return BezierY(SolveU(t));
            default:
                return t;
        }
    }

    // x(u) is monotonic because both control x values lie in [0, 1]; Newton converges fast and bisection catches
    // the flat spots where the derivative vanishes.
    private float SolveU(float x)
    {
        var u = x;
        for (var i = 0; i < 6; i++)
        {
            var error = BezierX(u) - x;
            if (MathF.Abs(error) < 1e-5f)
            {
                return u;
            }

            var slope = BezierSlopeX(u);
            if (MathF.Abs(slope) < 1e-6f)
            {
                break;
            }

            u = Math.Clamp(u - (error / slope), 0f, 1f);
        }

        float lo = 0f, hi = 1f;
        u = x;
        for (var i = 0; i < 30; i++)
        {
            var value = BezierX(u);
            if (MathF.Abs(value - x) < 1e-5f)
            {
                break;
            }

            if (value < x)
            {
                lo = u;
            }
            else
            {
                hi = u;
            }

            u = (lo + hi) * 0.5f;
        }

        return u;
    }

    private float BezierX(float u) => Cubic(u, X1, X2);

    private float BezierY(float u) => Cubic(u, Y1, Y2);

    private float BezierSlopeX(float u)
    {
        var v = 1f - u;
        return (3f * v * v * X1) + (6f * v * u * (X2 - X1)) + (3f * u * u * (1f - X2));
    }

    private static float Cubic(float u, float p1, float p2)
    {
        var v = 1f - u;
        return (3f * v * v * u * p1) + (3f * v * u * u * p2) + (u * u * u);
    }
}
