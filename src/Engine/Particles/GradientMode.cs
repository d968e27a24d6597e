namespace scenelib;

public enum GradientMode
{
    /// <summary>Keys blend linearly into each other.</summary>
    Blend,
    /// <summary>Each key holds until the next.</summary>
    Fixed,
}
