namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>The system's timing and the start values of each particle.</summary>
    [Serializable]
    public sealed class MainModule
    {
        private float _duration = 5f;
        private int _maxParticles = 1000;
        private float _simulationSpeed = 1f;
        private float _startDelay;

        /// <summary>
        /// The most particles one system may hold. Dense effects stay in the low thousands; the cap keeps a typo or a
        /// hostile template from growing the particle buffer until memory runs out.
        /// </summary>
        public const int MaxParticlesLimit = 100_000;

        /// <summary>Seconds of one emission cycle.</summary>
        public float Duration
        {
            get => _duration;
            set => _duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A duration is a positive number of seconds.");
        }

        /// <summary>Starts a new cycle after each one ends.</summary>
        public bool Loop { get; set; } = true;

        public float StartDelay
        {
            get => _startDelay;
            set => _startDelay = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A start delay is a finite number of seconds.");
        }

        public MinMaxCurve StartLifetime { get; set; } = 5f;

        public MinMaxCurve StartSpeed { get; set; } = 5f;

        public MinMaxCurve StartSize { get; set; } = 1f;

        /// <summary>Degrees.</summary>
        public MinMaxCurve StartRotation { get; set; } = 0f;

        public MinMaxGradient StartColor { get; set; } = Color.White;

        /// <summary>Multiplies 9.81 units per second squared of downward (-y) acceleration.</summary>
        public float GravityModifier { get; set; }

        public ParticleSystemSimulationSpace SimulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

        public Transform? CustomSimulationSpace { get; set; }

        /// <summary>Multiplies the time the whole system runs on.</summary>
        public float SimulationSpeed
        {
            get => _simulationSpeed;
            set => _simulationSpeed = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A simulation speed is a finite number, 0 or more.");
        }

        public bool PlayOnAwake { get; set; } = true;

        public int MaxParticles
        {
            get => _maxParticles;
            set => _maxParticles = value is >= 0 and <= MaxParticlesLimit ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, $"The particle limit is a whole number from 0 to {MaxParticlesLimit}.");
        }

        internal MainModule Clone() => (MainModule)MemberwiseClone();
    }
}
