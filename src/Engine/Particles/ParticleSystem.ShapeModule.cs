namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>Where particles start and which way they fly.</summary>
    [Serializable]
    public sealed class ShapeModule
    {
        public bool Enabled { get; set; } = true;

        public ParticleSystemShapeType ShapeType { get; set; } = ParticleSystemShapeType.Cone;

        /// <summary>Particles start within this distance of the origin.</summary>
        public float Radius { get; set; }

        /// <summary>Half-angle of the cone in degrees.</summary>
        public float Angle { get; set; } = 25f;

        internal ShapeModule Clone() => (ShapeModule)MemberwiseClone();
    }
}
