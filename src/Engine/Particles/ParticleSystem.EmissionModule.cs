/*
 * Holds a particle system's emission settings: a rate and bursts kept in ascending time order by
 * SetBursts, with Clone giving a copy its own burst list.
 */
namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>How many particles are made: a steady rate and bursts.</summary>
    public sealed class EmissionModule
    {
        private List<ParticleBurst> _bursts = new();

        public bool Enabled { get; set; } = true;

        /// <summary>Particles per second.</summary>
        public MinMaxCurve RateOverTime { get; set; } = 10f;

        public IReadOnlyList<ParticleBurst> Bursts => _bursts;

        public void SetBursts(IEnumerable<ParticleBurst> bursts)
        {
            var list = bursts.ToList();
            // Written as a negated comparison so that a NaN time is rejected too.
            foreach (var b in list)
                if (!(b.Time >= 0f) || b.Count < 0) throw new ArgumentException("A burst needs a time of 0 or more and a count of 0 or more.", nameof(bursts));
            _bursts = list.OrderBy(b => b.Time).ToList();
        }

        internal EmissionModule Clone()
        {
            var copy = (EmissionModule)MemberwiseClone();
            // MemberwiseClone copies only the reference, which would leave both modules sharing
            // one list.
            copy._bursts = new List<ParticleBurst>(_bursts);
            return copy;
        }
    }
}
