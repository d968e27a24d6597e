using System.Numerics;

namespace scenelib.UI;

/// <summary>
/// The mesh of a graphic while it is being built and modified: vertices plus triangle indices. A triangle stream is the
/// same mesh as a flat list of vertices, three per triangle.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<UIVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;
    public int IndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void ReadVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public UIVertex ReadVertex(int index) => _vertices[index];

    public void WriteVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    public void AddVertex(UIVertex vertex) => _vertices.Add(vertex);

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        var v = UIVertex.Simple;
        v.Position = position;
        v.Color = color;
        v.Uv0 = uv0;
        _vertices.Add(v);
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds four corners in order and the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(ReadOnlySpan<UIVertex> corners)
    {
        if (corners.Length != 4) throw new ArgumentException("a quad has four corners", nameof(corners));
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++) _vertices.Add(corners[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Appends a triangle stream: every three vertices become one triangle.</summary>
    public void AddTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0) throw new ArgumentException($"a triangle stream of {stream.Count} vertices has a partial triangle", nameof(stream));
        int start = _vertices.Count;
        _vertices.AddRange(stream);
        for (int i = 0; i < stream.Count; i++) _indices.Add(start + i);
    }

    /// <summary>Replaces the contents of <paramref name="stream"/> with the mesh as a triangle stream.</summary>
    public void ReadTriangleStream(List<UIVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < _indices.Count) stream.Capacity = _indices.Count;
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }

    internal void CopyTo(CanvasMesh mesh) => mesh.Fill(_vertices, _indices);

    /// <summary>Replaces the contents with a mesh's positions, colours, first texture coordinates and triangles.</summary>
    public void FillFrom(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Clear();
        var positions = mesh.Vertices;
        var colors = mesh.Colors;
        var uv = mesh.Uv;
        for (int i = 0; i < positions.Length; i++)
        {
            var v = UIVertex.Simple;
            v.Position = positions[i];
            if (i < colors.Length) v.Color = colors[i];
            if (i < uv.Length) v.Uv0 = uv[i];
            _vertices.Add(v);
        }
        _indices.AddRange(mesh.Triangles);
    }

    /// <summary>Writes the vertices and triangles into a mesh, replacing what it held.</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        int n = _vertices.Count;
        var positions = new Vector3[n];
        var colors = new Color[n];
        var uv = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = _vertices[i].Position;
            colors[i] = _vertices[i].Color;
            uv[i] = _vertices[i].Uv0;
        }
        mesh.Vertices = positions;
        mesh.Colors = colors;
        mesh.Uv = uv;
        mesh.Triangles = _indices.ToArray();
    }
}
