using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace scenelib.Rendering;

/// <summary>
/// Plain drawing (texture times vertex colour) by Raylib's own default program, fed from a geometry buffer of our own
/// so a draw is one upload of the channels it reads instead of a call per vertex. Vertices are turned into Raylib's
/// space (y down, UV origin top left) exactly as Raylib's batch would hold them, so what is drawn is the same. Its
/// buffers live as long as the window's GL context.
/// </summary>
internal sealed unsafe class RaylibPlainProgram
{
    [StructLayout(LayoutKind.Sequential)]
    private struct PlainVertex
    {
        public Vector2 Position;
        public Vector2 TexCoord;
        public Color32 Color;
    }

    private readonly uint _program = Rlgl.GetShaderIdDefault();
    private readonly int* _locations = Rlgl.GetShaderLocsDefault();
    private readonly RaylibGeometryBuffer<PlainVertex> _geometry;
    private PlainVertex[] _vertices = new PlainVertex[1024];

    public RaylibPlainProgram() => _geometry = new RaylibGeometryBuffer<PlainVertex>(BindAttributes);

    public void Draw(uint texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, float screenHeight)
    {
        if (_vertices.Length < vertices.Length) _vertices = new PlainVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            _vertices[i] = new PlainVertex
            {
                Position = new Vector2(v.Position.X, screenHeight - v.Position.Y),
                TexCoord = new Vector2(v.Uv.X, 1 - v.Uv.Y),
                Color = v.Color,
            };
        }
        Rlgl.EnableShader(_program);
        // Raylib's batch draws with the product of its current matrices and a white diffuse colour.
        Rlgl.SetUniformMatrix(_locations[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview());
        var white = stackalloc float[4] { 1, 1, 1, 1 };
        Rlgl.SetUniform(_locations[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(_locations[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _geometry.Draw(_vertices.AsSpan(0, vertices.Length), indices);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void BindAttributes()
    {
        RaylibGeometryBuffer<PlainVertex>.BindAttribute(_program, "vertexPosition", 2, AttributeType.Float, nameof(PlainVertex.Position));
        RaylibGeometryBuffer<PlainVertex>.BindAttribute(_program, "vertexTexCoord", 2, AttributeType.Float, nameof(PlainVertex.TexCoord));
        RaylibGeometryBuffer<PlainVertex>.BindAttribute(_program, "vertexColor", 4, AttributeType.UnsignedByte, nameof(PlainVertex.Color));
    }
}
