/*
 * Maps linear progress to eased progress without keeping any state. Evaluate picks the equation
 * for an Ease value and passes the elastic and bounce curves to private helpers. The in-out curves
 * run an "in" shape at half height up to t = 0.5, then an "out" shape for the rest, so both halves
 * must meet at 0.5. Back and elastic results can leave the range 0 to 1.
 */
namespace Stagecraft.Tweening;

/// <summary>
/// The easing equations, each from a fraction of the way (0 to 1) to the eased fraction. Back uses the overshoot
/// (1.70158 by default); elastic reads it as the amplitude and uses the period (0 picks the usual default).
/// </summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// t is not clamped here and should lie in 0 to 1: at 1.2, for example, InCirc takes the root
    /// of a negative number and gives NaN. Unset and Custom have no equation and throw.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = DefaultOvershoot, float period = 0f)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // In the second half u runs from -1 to 0, so the cubic climbs from 0.5 to 1; t = 0.75
            // gives u = -0.5 and 0.9375.
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 2f * t - 2f; return 0.5f * u * u * u + 1f; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return -(u * u * u * u - 1f); }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = 2f * t - 2f; return -0.5f * (u * u * u * u - 2f); }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = 2f * t - 2f; return 0.5f * (u * u * u * u * u + 2f); }
            // The power alone would give about 0.001 at t = 0, so the start is pinned to exactly
            // 0; OutExpo pins its end in the same way.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 0.5f * (2f - MathF.Pow(2f, -20f * t + 10f));
            case Ease.InCirc: return -(MathF.Sqrt(1f - t * t) - 1f);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
            {
                float u = t * 2f;
                if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
                u -= 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period == 0 ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period == 0 ? 0.3f : period);
            case Ease.InOutElastic:
            {
                // Only a period of exactly 0 selects the default, here 0.45 rather than 0.3. Each
                // half then runs a whole elastic curve at double speed and half height.
                float p = period == 0 ? 0.45f : period;
                return t < 0.5f ? 0.5f * InElastic(t * 2f, overshootOrAmplitude, p) : 0.5f + 0.5f * OutElastic(t * 2f - 1f, overshootOrAmplitude, p);
            }
            // The result is negative while t is below s / (s + 1), about 0.63 by default, with a
            // low of about -0.1. An overshoot of 0 leaves a plain cubic.
            case Ease.InBack: { float s = overshootOrAmplitude; return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = overshootOrAmplitude; float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                // Halving the height would also halve the dip; the larger overshoot, about 2.595
                // by default, keeps it near -0.1 as in InBack.
                float s = overshootOrAmplitude * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "This ease has no equation of its own.");
        }
    }

    /// <summary>
    /// Finds the phase shift at which the sine times the amplitude equals 1, so that OutElastic
    /// starts at 0 and InElastic ends at 1. Amplitudes below 1 are raised to 1, since Asin(1 / a)
    /// would be NaN; the shift is then a quarter period.
    /// </summary>
    private static float ElasticShift(float amplitude, float period, out float a)
    {
        if (amplitude < 1f) { a = 1f; return period / 4f; }
        a = amplitude;
        return period / TwoPi * MathF.Asin(1f / a);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        // The decaying wave has not quite died out at t = 0, so the start is set exactly.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticShift(amplitude, period, out float a);
        float u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float s = ElasticShift(amplitude, period, out float a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness, where n is d squared, so the first reaches 1 at t = 1 /
    /// d. The later ones dip to 0.75, 0.9375 and 0.984375: t = 0.5 falls in the second and gives
    /// 0.765625. Changing n or d alone would break the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
