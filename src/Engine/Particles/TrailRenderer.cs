using System.Numerics;

namespace scenelib;

/// <summary>
/// A fading ribbon behind a moving object: the object's world position is recorded each frame (when it moved at least
/// <see cref="MinVertexDistance"/>) and points older than <see cref="Time"/> seconds are dropped.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private List<(Vector3 Position, float Born)> _points = new();

    /// <summary>Seconds a point of the trail lives.</summary>
    public float Time { get; set; } = 5f;

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public Texture2D? Texture { get; set; }

    /// <summary>Keeps recording; off leaves the trail to fade out.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    public void Clear() => _points.Clear();

    internal IEnumerable<Vector3> WorldPoints() => _points.Select(p => p.Position);

    protected override void OnEnable() => EffectRegistry.Current.Trails.Add(this);

    protected override void OnDisable() => EffectRegistry.Current.Trails.Remove(this);

    protected override void LateUpdate()
    {
        float now = scenelib.Time.TimeSinceStart;
        _points.RemoveAll(p => now - p.Born > Time);
        if (!Emitting) return;
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance) _points.Add((here, now));
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _points = new();
    }
}
