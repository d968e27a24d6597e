namespace scenelib;

public enum ParticleSystemShapeType
{
    /// <summary>From the system's origin in every direction.</summary>
    Sphere,
    /// <summary>From the origin in the x-y plane (the screen plane for UI effects).</summary>
    Circle,
    /// <summary>Upwards (+y) within <see cref="ParticleSystem.ShapeModule.Angle"/> degrees of the axis.</summary>
    Cone,
}
