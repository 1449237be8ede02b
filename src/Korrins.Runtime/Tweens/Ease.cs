/*
 * Pure, stateless maths that turns a time t into an eased progress value. Evaluate picks the curve
 * for an EaseType and fills in default parameters through Overshoot, Amplitude and Period; the
 * curve methods can also be called directly, with their own optional defaults. The elastic curves
 * take their amplitude and phase shift from ElasticShape, and the other bounce curves are built
 * from OutBounce. Punch stands apart: it returns an offset that starts and ends at 0, not a
 * progress from 0 to 1.
 */
namespace Korrins.Runtime.Tweens;

/// <summary>
/// Easing curves on a normalised time t in [0, 1]; every curve gives 0 at t = 0 and 1 at t = 1. Back curves
/// overshoot by <see cref="DefaultOvershoot"/> unless told otherwise; elastic curves take an amplitude (at least 1)
/// and a period (in normalised time).
/// </summary>
public static class Ease
{
    /// <summary>
    /// With this value InBack dips to about -0.1 near t = 0.42, and OutBack mirrors that by peaking
    /// at about 1.1.
    /// </summary>
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;

    /// <summary>Period of the in and out elastic curves; the in-out curve stretches it by 1.5.</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Evaluates <paramref name="type"/> at <paramref name="t"/>; 0 for the overshoot or period takes the
    /// curve's default.</summary>
    public static float Evaluate(EaseType type, float t, float overshootOrAmplitude = 0f, float period = 0f)
    {
        // The one shape argument means overshoot for back curves and amplitude for elastic ones;
        // other curves ignore both extras. t is passed on unclamped, and an unlisted type falls
        // through to linear.
        return type switch
        {
            EaseType.Linear => t,
            EaseType.InSine => InSine(t),
            EaseType.OutSine => OutSine(t),
            EaseType.InOutSine => InOutSine(t),
            EaseType.InQuad => InQuad(t),
            EaseType.OutQuad => OutQuad(t),
            EaseType.InOutQuad => InOutQuad(t),
            EaseType.InCubic => InCubic(t),
            EaseType.OutCubic => OutCubic(t),
            EaseType.InOutCubic => InOutCubic(t),
            EaseType.InQuart => InQuart(t),
            EaseType.OutQuart => OutQuart(t),
            EaseType.InOutQuart => InOutQuart(t),
            EaseType.InQuint => InQuint(t),
            EaseType.OutQuint => OutQuint(t),
            EaseType.InOutQuint => InOutQuint(t),
            EaseType.InExpo => InExpo(t),
            EaseType.OutExpo => OutExpo(t),
            EaseType.InOutExpo => InOutExpo(t),
            EaseType.InCirc => InCirc(t),
            EaseType.OutCirc => OutCirc(t),
            EaseType.InOutCirc => InOutCirc(t),
            EaseType.InElastic => InElastic(t, Amplitude(overshootOrAmplitude), Period(period, DefaultPeriod)),
            EaseType.OutElastic => OutElastic(t, Amplitude(overshootOrAmplitude), Period(period, DefaultPeriod)),
            EaseType.InOutElastic => InOutElastic(t, Amplitude(overshootOrAmplitude), Period(period, DefaultPeriod * 1.5f)),
            EaseType.InBack => InBack(t, Overshoot(overshootOrAmplitude)),
            EaseType.OutBack => OutBack(t, Overshoot(overshootOrAmplitude)),
            EaseType.InOutBack => InOutBack(t, Overshoot(overshootOrAmplitude)),
            EaseType.InBounce => InBounce(t),
            EaseType.OutBounce => OutBounce(t),
            EaseType.InOutBounce => InOutBounce(t),
            _ => t,
        };
    }

    /// <summary>
    /// The guard pins the end at exactly 1 instead of relying on a rounded cosine.
    /// </summary>
    public static float InSine(float t) => t >= 1f ? 1f : 1f - MathF.Cos(t * HalfPi);

    public static float OutSine(float t) => MathF.Sin(t * HalfPi);

    public static float InOutSine(float t) => -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

    public static float InQuad(float t) => t * t;

    public static float OutQuad(float t) => -t * (t - 2f);

    /// <summary>
    /// Two parabolas that meet at 0.5 when t = 0.5.
    /// </summary>
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : -2f * t * t + 4f * t - 1f;

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t)
    {
        var u = t - 1f;
        return u * u * u + 1f;
    }

    public static float InOutCubic(float t)
    {
        if (t < 0.5f)
        {
            return 4f * t * t * t;
        }

        // u runs from -1 to 0 over the second half, so t = 0.75 gives u = -0.5 and 0.9375.
        var u = 2f * t - 2f;
        return 0.5f * u * u * u + 1f;
    }

    public static float InQuart(float t) => t * t * t * t;

    public static float OutQuart(float t)
    {
        var u = t - 1f;
        // An even power loses the sign of u, so it is subtracted from 1, where the cubic and
        // quintic forms add.
        return 1f - u * u * u * u;
    }

    public static float InOutQuart(float t)
    {
        if (t < 0.5f)
        {
            return 8f * t * t * t * t;
        }

        // Here u runs only from -0.5 to 0, hence the factor 8: 8 × 0.5⁴ = 0.5 joins the first
        // half.
        var u = t - 1f;
        return 1f - 8f * u * u * u * u;
    }

    public static float InQuint(float t) => t * t * t * t * t;

    public static float OutQuint(float t)
    {
        var u = t - 1f;
        return u * u * u * u * u + 1f;
    }

    public static float InOutQuint(float t)
    {
        if (t < 0.5f)
        {
            return 16f * t * t * t * t * t;
        }

        var u = 2f * t - 2f;
        return 0.5f * u * u * u * u * u + 1f;
    }

    /// <summary>
    /// The power alone would give 2^-10, about 0.001, at t = 0; the guard makes the start exactly
    /// 0.
    /// </summary>
    public static float InExpo(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    public static float OutExpo(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);

    public static float InOutExpo(float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return t < 0.5f
            ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
            : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
    }

    /// <summary>
    /// Max keeps the root's argument from going negative, which would give NaN for t beyond 1.
    /// </summary>
    public static float InCirc(float t) => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));

    public static float OutCirc(float t)
    {
        var u = t - 1f;
        return MathF.Sqrt(MathF.Max(0f, 1f - u * u));
    }

    public static float InOutCirc(float t)
    {
        if (t < 0.5f)
        {
            return 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)));
        }

        var u = 2f * t - 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
    }

    public static float InBack(float t, float overshoot = DefaultOvershoot) => t * t * ((overshoot + 1f) * t - overshoot);

    public static float OutBack(float t, float overshoot = DefaultOvershoot)
    {
        var u = t - 1f;
        return u * u * ((overshoot + 1f) * u + overshoot) + 1f;
    }

    public static float InOutBack(float t, float overshoot = DefaultOvershoot)
    {
        // Each half is scaled by 0.5, which would shrink the overshoot too; the larger s brings
        // the default dip back to about 0.1.
        var s = overshoot * 1.525f;
        var u = t * 2f;
        if (u < 1f)
        {
            return 0.5f * (u * u * ((s + 1f) * u - s));
        }

        u -= 2f;
        return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
    }

    public static float InElastic(float t, float amplitude = DefaultAmplitude, float period = DefaultPeriod)
    {
        // The decaying wave does not quite reach 0 at the far end, so both ends are returned
        // exactly.
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        var (a, s) = ElasticShape(amplitude, period);
        var u = t - 1f;
        // The shift s makes the sine equal -1/a at u = 0, so the curve arrives at 1. The division
        // needs a non-zero period, which Evaluate ensures through Period.
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    public static float OutElastic(float t, float amplitude = DefaultAmplitude, float period = DefaultPeriod)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        var (a, s) = ElasticShape(amplitude, period);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    public static float InOutElastic(float t, float amplitude = DefaultAmplitude, float period = DefaultPeriod * 1.5f)
    {
        if (t <= 0f || t >= 1f)
        {
            return t <= 0f ? 0f : 1f;
        }

        var (a, s) = ElasticShape(amplitude, period);
        // u runs from -1 to 1, and period is measured in u: 0.45 covers 0.225 of t. Both branches
        // give 0.5 at u = 0.
        var u = 2f * t - 1f;
        return u < 0f
            ? -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period))
            : a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / period) * 0.5f + 1f;
    }

    public static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches 1 exactly at t = 1/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Recentres t on the middle of this arc, its lowest point at 0.75. At both edges t is
            // 0.5/d away, which adds 0.25 and returns to 1; the later arcs work alike with smaller
            // widths.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// OutBounce played backwards and upside down.
    /// </summary>
    public static float InBounce(float t) => 1f - OutBounce(1f - t);

    public static float InOutBounce(float t) =>
        t < 0.5f ? 0.5f * InBounce(t * 2f) : 0.5f * OutBounce(t * 2f - 1f) + 0.5f;

    /// <summary>
    /// A damped oscillation around 0 for punches: <paramref name="swings"/> half-swings whose height falls linearly
    /// to 0 at t = 1, starting towards +1. Elasticity 1 swings back past the start as far as forwards; 0 never
    /// goes behind the start. Zero at both ends, so a punch always comes back to where it began.
    /// </summary>
    public static float Punch(float t, int swings, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        // Zero or negative swings count as one.
        var wave = MathF.Sin(MathF.PI * Math.Max(1, swings) * t);
        if (wave < 0f)
        {
            // Only the backward half-swings are scaled. With 2 swings, elasticity 0.5 and t =
            // 0.75, the sine is -1, becomes -0.5, and the fade below leaves -0.125.
            wave *= Math.Clamp(elasticity, 0f, 1f);
        }

        return wave * (1f - t);
    }

    /// <summary>
    /// Zero means "not given", so a curve without overshoot needs a direct call; negative values
    /// pass through.
    /// </summary>
    private static float Overshoot(float value) => value == 0f ? DefaultOvershoot : value;

    private static float Amplitude(float value) => value == 0f ? DefaultAmplitude : value;

    private static float Period(float value, float fallback) => value <= 0f ? fallback : value;

    private static (float Amplitude, float Shift) ElasticShape(float amplitude, float period)
    {
        if (amplitude < 1f)
        {
            // Asin(1 / amplitude) is undefined below 1, so the amplitude is raised to 1, whose
            // shift is a quarter period.
            return (1f, period / 4f);
        }

        // Amplitude 2 gives asin(0.5) = π/6, a shift of period/12.
        return (amplitude, period / TwoPi * MathF.Asin(1f / amplitude));
    }
}
