namespace scenelib;

/// <summary>A number for particles: a constant, a random pick between two, or a curve over the particle's life (times a multiplier).</summary>
[Serializable]
public struct MinMaxCurve
{
    public MinMaxCurveMode Mode;
    public float ConstantMin;
    public float ConstantMax;
    public AnimationCurve? CurveMin;
    public AnimationCurve? CurveMax;
    public float CurveMultiplier;

    /// <summary>The constant 0, with a multiplier of 1 ready for a curve.</summary>
    public MinMaxCurve() : this(0f) { }

    public MinMaxCurve(float constant)
    {
        Mode = MinMaxCurveMode.Constant;
        ConstantMin = ConstantMax = constant;
        CurveMultiplier = 1f;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
        CurveMultiplier = 1f;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        Mode = MinMaxCurveMode.Curve;
        CurveMin = CurveMax = curve ?? throw new ArgumentNullException(nameof(curve));
        CurveMultiplier = multiplier;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        Mode = MinMaxCurveMode.TwoCurves;
        CurveMin = min ?? throw new ArgumentNullException(nameof(min));
        CurveMax = max ?? throw new ArgumentNullException(nameof(max));
        CurveMultiplier = multiplier;
    }

    public float Constant
    {
        readonly get => ConstantMax;
        set { Mode = MinMaxCurveMode.Constant; ConstantMin = ConstantMax = value; }
    }

    /// <summary>Its constants and multiplier are finite (curve keys always are).</summary>
    public readonly bool IsFinite => float.IsFinite(ConstantMin) && float.IsFinite(ConstantMax) && float.IsFinite(CurveMultiplier);

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="time"/> (0 to 1 of a life) for a particle whose random pick is <paramref name="random"/> (0 to 1).</summary>
    public readonly float Evaluate(float time, float random = 0.5f) => Mode switch
    {
        MinMaxCurveMode.Constant => ConstantMax,
        MinMaxCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random,
        MinMaxCurveMode.Curve => (CurveMax?.Evaluate(time) ?? 0f) * CurveMultiplier,
        _ => ((CurveMin?.Evaluate(time) ?? 0f) * (1f - random) + (CurveMax?.Evaluate(time) ?? 0f) * random) * CurveMultiplier,
    };
}
