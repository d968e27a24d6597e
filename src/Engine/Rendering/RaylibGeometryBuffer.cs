using System.Runtime.InteropServices;
using Raylib_cs;

namespace scenelib.Rendering;

/// <summary>
/// Triangles streamed to the GPU on every draw: a vertex array with a dynamic vertex buffer and a dynamic buffer of
/// 16-bit indices, both growing as needed. The owner binds its program's attributes whenever the vertex buffer is new.
/// A draw with more vertices than 16 bits can index is split into runs of triangles, each given vertices of its own.
/// </summary>
internal sealed unsafe class RaylibGeometryBuffer<TVertex> : IDisposable where TVertex : unmanaged
{
    private const int TrianglesPerRun = IRenderDevice.IndexedVertexLimit / 3;

    private readonly Action _bindAttributes;
    private uint _vertexArray;
    private uint _vertexBuffer;
    private uint _indexBuffer;
    private int _vertexCapacity;
    private int _indexCapacity;
    private ushort[] _indices = new ushort[1024];
    private TVertex[] _runVertices = [];

    public RaylibGeometryBuffer(Action bindAttributes) => _bindAttributes = bindAttributes;

    /// <summary>Draws the triangles with the program, its uniforms and the texture already set.</summary>
    public void Draw(ReadOnlySpan<TVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (_vertexArray == 0) _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        if (vertices.Length <= IRenderDevice.IndexedVertexLimit)
        {
            var narrow = Indices(indices.Length);
            for (int i = 0; i < indices.Length; i++) narrow[i] = (ushort)indices[i];
            DrawIndexed(vertices, narrow);
        }
        else DrawInRuns(vertices, indices);
        Rlgl.DisableVertexArray();
    }

    private void DrawInRuns(ReadOnlySpan<TVertex> vertices, ReadOnlySpan<int> indices)
    {
        int runLength = TrianglesPerRun * 3;
        if (_runVertices.Length < runLength) _runVertices = new TVertex[runLength];
        var sequence = Indices(runLength);
        for (int i = 0; i < runLength; i++) sequence[i] = (ushort)i;
        for (int start = 0; start < indices.Length; start += runLength)
        {
            var run = indices.Slice(start, Math.Min(runLength, indices.Length - start));
            for (int i = 0; i < run.Length; i++) _runVertices[i] = vertices[run[i]];
            DrawIndexed(_runVertices.AsSpan(0, run.Length), sequence[..run.Length]);
        }
    }

    private Span<ushort> Indices(int count)
    {
        if (_indices.Length < count) _indices = new ushort[Math.Max(count, _indices.Length * 2)];
        return _indices.AsSpan(0, count);
    }

    private void DrawIndexed(ReadOnlySpan<TVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length > _vertexCapacity)
        {
            if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
            _vertexCapacity = Math.Max(vertices.Length, _vertexCapacity * 2);
            _vertexBuffer = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(TVertex), true);
            _bindAttributes();
        }
        if (indices.Length > _indexCapacity)
        {
            if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
            _indexCapacity = Math.Max(indices.Length, _indexCapacity * 2);
            _indexBuffer = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
        }
        fixed (TVertex* data = vertices) Rlgl.UpdateVertexBuffer(_vertexBuffer, data, vertices.Length * sizeof(TVertex), 0);
        fixed (ushort* data = indices) Rlgl.UpdateVertexBufferElements(_indexBuffer, data, indices.Length * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, indices.Length, null);
    }

    /// <summary>
    /// Points the program's attribute <paramref name="name"/> at <paramref name="field"/> of the vertex in the buffer now
    /// bound; an attribute the program does not read is left alone.
    /// </summary>
    public static void BindAttribute(uint program, string name, int size, AttributeType type, string field)
    {
        int location;
        fixed (byte* n = RaylibText.Terminated(name)) location = Rlgl.GetLocationAttrib(program, (sbyte*)n);
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, (int)type, type == AttributeType.UnsignedByte, sizeof(TVertex), (int)Marshal.OffsetOf<TVertex>(field));
        Rlgl.EnableVertexAttribute((uint)location);
    }

    public void Dispose()
    {
        if (_vertexBuffer != 0) Rlgl.UnloadVertexBuffer(_vertexBuffer);
        if (_indexBuffer != 0) Rlgl.UnloadVertexBuffer(_indexBuffer);
        if (_vertexArray != 0) Rlgl.UnloadVertexArray(_vertexArray);
        _vertexBuffer = _indexBuffer = _vertexArray = 0;
        _vertexCapacity = _indexCapacity = 0;
    }
}
