using System.Numerics;

namespace scenelib;

/// <summary>
/// Triangles over a vertex list, with optional texture coordinates and colours per vertex. The mesh keeps its own
/// copies: arrays given in are copied, arrays read out are copies, so a clone may share them safely.
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];

    public Mesh() => Name = "Mesh";

    public int VertexCount => _vertices.Length;

    /// <summary>Setting the vertices recalculates <see cref="Bounds"/>. Fewer vertices than the triangles use is refused.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            int highest = _triangles.Length == 0 ? -1 : _triangles.Max();
            if (highest >= value.Length)
                throw new ArgumentException($"the triangles use vertex {highest}; {value.Length} vertices are too few (clear the triangles first)", nameof(value));
            if (_uv.Length != 0 && _uv.Length != value.Length) _uv = [];
            if (_colors.Length != 0 && _colors.Length != value.Length) _colors = [];
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
        }
    }

    /// <summary>Three vertex indices per triangle, each below <see cref="VertexCount"/>.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"{value.Length} indices do not make whole triangles", nameof(value));
            foreach (int index in value)
                if ((uint)index >= (uint)_vertices.Length)
                    throw new ArgumentException($"triangle index {index} is outside the {_vertices.Length} vertices", nameof(value));
            _triangles = (int[])value.Clone();
        }
    }

    /// <summary>Texture coordinates: none, or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = PerVertex(value, nameof(Uv));
    }

    /// <summary>Vertex colours: none, or one per vertex.</summary>
    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = PerVertex(value, nameof(Colors));
    }

    /// <summary>The local-space box around the vertices.</summary>
    public Bounds Bounds { get; set; }

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    public void RecalculateBounds() => Bounds = Bounds.Enclosing(_vertices);

    /// <summary>Empties every list and the bounds.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        _uv = [];
        _colors = [];
        Bounds = default;
    }

    private T[] PerVertex<T>(T[] value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != 0 && value.Length != _vertices.Length)
            throw new ArgumentException($"{what} has {value.Length} entries for {_vertices.Length} vertices", what);
        return (T[])value.Clone();
    }
}
