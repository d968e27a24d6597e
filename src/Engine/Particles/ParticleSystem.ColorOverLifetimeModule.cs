namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>A colour multiplied into each particle's start colour over its life.</summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public MinMaxGradient Color { get; set; } = new Gradient();

        internal ColorOverLifetimeModule Clone() => (ColorOverLifetimeModule)MemberwiseClone();
    }
}
