namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>A velocity added to every particle over its life, on each axis of the simulation space.</summary>
    [Serializable]
    public sealed class VelocityOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public MinMaxCurve X { get; set; } = 0f;

        public MinMaxCurve Y { get; set; } = 0f;

        public MinMaxCurve Z { get; set; } = 0f;

        /// <summary>Multiplies all three axes.</summary>
        public float SpeedModifier { get; set; } = 1f;

        internal VelocityOverLifetimeModule Clone() => (VelocityOverLifetimeModule)MemberwiseClone();
    }
}
