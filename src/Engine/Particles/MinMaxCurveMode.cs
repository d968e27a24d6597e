namespace scenelib;

public enum MinMaxCurveMode
{
    Constant,
    /// <summary>A random value between two constants, drawn once per particle.</summary>
    TwoConstants,
    Curve,
    /// <summary>A random blend between two curves, drawn once per particle.</summary>
    TwoCurves,
}
