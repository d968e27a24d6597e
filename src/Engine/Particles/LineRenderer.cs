using System.Numerics;

namespace scenelib;

/// <summary>A line through points, with a width and a colour that run from its start to its end.</summary>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> _positions = new();

    /// <summary>Points are world positions; otherwise they are in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have fewer than 0 points.");
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
            if (_positions.Count > value) _positions.RemoveRange(value, _positions.Count - value);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(IEnumerable<Vector3> positions) => _positions = positions.ToList();

    /// <summary>The points in world space.</summary>
    internal IEnumerable<Vector3> WorldPoints()
    {
        foreach (var p in _positions) yield return UseWorldSpace ? p : Transform.TransformPoint(p);
        if (Loop && _positions.Count > 2) yield return UseWorldSpace ? _positions[0] : Transform.TransformPoint(_positions[0]);
    }

    protected override void OnEnable() => EffectRegistry.Current.Lines.Add(this);

    protected override void OnDisable() => EffectRegistry.Current.Lines.Remove(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _positions = new List<Vector3>(_positions);
    }
}
