namespace scenelib;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// Planes particles collide with: each plane passes through its transform's position with the transform's up
    /// (+y) as normal. A particle collides when it crosses a plane or comes within its radius of it.
    /// </summary>
    [Serializable]
    public sealed class CollisionModule
    {
        private List<Transform?> _planes = new();

        public bool Enabled { get; set; }

        /// <summary>Share of the remaining life a collision takes (1 kills the particle).</summary>
        public float LifetimeLoss { get; set; }

        /// <summary>Multiplies half the particle's size to give its collision radius.</summary>
        public float RadiusScale { get; set; } = 1f;

        public int PlaneCount => _planes.Count;

        public Transform? GetPlane(int index) => index >= 0 && index < _planes.Count ? _planes[index] : null;

        public void SetPlane(int index, Transform? plane)
        {
            if (index < 0 || index > 5) throw new ArgumentOutOfRangeException(nameof(index), index, "Collision planes are numbered 0 to 5.");
            while (_planes.Count <= index) _planes.Add(null);
            _planes[index] = plane;
        }

        internal IReadOnlyList<Transform?> Planes => _planes;

        internal CollisionModule Clone()
        {
            var copy = (CollisionModule)MemberwiseClone();
            copy._planes = new List<Transform?>(_planes);
            return copy;
        }
    }
}
