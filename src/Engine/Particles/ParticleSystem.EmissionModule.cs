/*
 * Holds the emission settings that ParticleSystem reads when a step or a run of whole cycles
 * emits. The setters reject bad input, so the emitting code does no checks of its own on rate or
 * bursts. Burst times count from the end of the start delay.
 */
namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>How many particles are made: a steady rate and bursts.</summary>
    [Serializable]
    public sealed class EmissionModule
    {
        private List<ParticleBurst> _bursts = new();
        private MinMaxCurve _rateOverTime = 10f;

        public bool Enabled { get; set; } = true;

        /// <summary>Particles per second.</summary>
        public MinMaxCurve RateOverTime
        {
            get => _rateOverTime;
            set => _rateOverTime = value.IsFinite ? value : throw new ArgumentOutOfRangeException(nameof(value), "A rate is a finite number of particles per second.");
        }

        /// <summary>Kept in time order; a copy of what is given.</summary>
        public IReadOnlyList<ParticleBurst> Bursts
        {
            get => _bursts;
            set
            {
                ArgumentNullException.ThrowIfNull(value);
                // The negated test also rejects a NaN time, and a throw here leaves the old bursts
                // in place.
                foreach (var b in value)
                    if (!(b.Time >= 0f) || b.Count < 0) throw new ArgumentException("A burst needs a time of 0 or more and a count of 0 or more.", nameof(value));
                _bursts = value.OrderBy(b => b.Time).ToList();
            }
        }

        internal EmissionModule Clone()
        {
            var copy = (EmissionModule)MemberwiseClone();
            // MemberwiseClone copies just the reference, so without this both modules would share
            // one list.
            copy._bursts = new List<ParticleBurst>(_bursts);
            return copy;
        }
    }
}
