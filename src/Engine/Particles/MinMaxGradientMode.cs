namespace scenelib;

public enum MinMaxGradientMode
{
    Color,
    /// <summary>A random colour between two, drawn once per particle.</summary>
    TwoColors,
    Gradient,
    /// <summary>A random blend between two gradients, drawn once per particle.</summary>
    TwoGradients,
}
