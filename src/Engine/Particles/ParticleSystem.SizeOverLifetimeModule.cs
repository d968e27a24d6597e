namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>A factor on each particle's start size over its life.</summary>
    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool Enabled { get; set; }

        public MinMaxCurve Size { get; set; } = 1f;

        internal SizeOverLifetimeModule Clone() => (SizeOverLifetimeModule)MemberwiseClone();
    }
}
