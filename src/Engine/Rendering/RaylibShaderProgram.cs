using System.Runtime.InteropServices;
using Raylib_cs;

namespace scenelib.Rendering;

/// <summary>
/// A linked GLSL program with its own vertex array and a growing dynamic vertex buffer of <see cref="DrawVertex"/>,
/// bound to the attributes the program reads. Draws are triangle lists (indices expanded by the caller).
/// </summary>
internal sealed unsafe class RaylibShaderProgram : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint _program;
    private readonly int _screenSize;
    private readonly int _texture0;
    private uint _vertexArray;
    private uint _buffer;
    private int _capacity;

    private RaylibShaderProgram(uint program)
    {
        _program = program;
        _screenSize = Uniform("screenSize");
        _texture0 = Uniform("texture0");
    }

    public string Name { get; private init; } = "";

    /// <summary>The program, or null when it does not compile or link (Raylib logs why).</summary>
    public static RaylibShaderProgram? Compile(string name, string vertexGlsl, string fragmentGlsl)
    {
        uint id;
        fixed (byte* vs = Utf8(vertexGlsl), fs = Utf8(fragmentGlsl)) id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        // Raylib hands back its default program when compiling fails.
        if (id == 0 || id == Rlgl.GetShaderIdDefault()) return null;
        return new RaylibShaderProgram(id) { Name = name };
    }

    public void Draw(uint texture, ReadOnlySpan<DrawVertex> triangles, float screenWidth, float screenHeight)
    {
        int bytes = triangles.Length * sizeof(DrawVertex);
        if (_vertexArray == 0) _vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vertexArray);
        fixed (DrawVertex* data = triangles)
        {
            if (triangles.Length > _capacity) Grow(data, triangles.Length);
            else Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
        }
        Rlgl.EnableShader(_program);
        if (_screenSize >= 0)
        {
            var size = stackalloc float[2] { screenWidth, screenHeight };
            Rlgl.SetUniform(_screenSize, size, (int)ShaderUniformDataType.Vec2, 1);
        }
        if (_texture0 >= 0)
        {
            int unit = 0;
            Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.DrawVertexArray(0, triangles.Length);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
    }

    private void Grow(DrawVertex* data, int count)
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _capacity = Math.Max(count, _capacity * 2);
        _buffer = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(DrawVertex), true);
        Rlgl.UpdateVertexBuffer(_buffer, data, count * sizeof(DrawVertex), 0);
        int stride = sizeof(DrawVertex);
        Attribute("vertexPosition", 2, GlFloat, false, stride, Offset(nameof(DrawVertex.Position)));
        Attribute("vertexTexCoord", 2, GlFloat, false, stride, Offset(nameof(DrawVertex.Uv)));
        Attribute("vertexColor", 4, GlUnsignedByte, true, stride, Offset(nameof(DrawVertex.Color)));
        Attribute("vertexNormal", 3, GlFloat, false, stride, Offset(nameof(DrawVertex.Normal)));
        Attribute("vertexTangent", 4, GlFloat, false, stride, Offset(nameof(DrawVertex.Tangent)));
        Attribute("vertexTexCoord1", 2, GlFloat, false, stride, Offset(nameof(DrawVertex.Uv1)));
        Attribute("vertexTexCoord2", 2, GlFloat, false, stride, Offset(nameof(DrawVertex.Uv2)));
        Attribute("vertexTexCoord3", 2, GlFloat, false, stride, Offset(nameof(DrawVertex.Uv3)));
    }

    private void Attribute(string name, int size, int type, bool normalized, int stride, int offset)
    {
        int location;
        fixed (byte* n = Utf8(name)) location = Rlgl.GetLocationAttrib(_program, (sbyte*)n);
        if (location < 0) return; // the program does not read it
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private int Uniform(string name)
    {
        fixed (byte* n = Utf8(name)) return Rlgl.GetLocationUniform(_program, (sbyte*)n);
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        if (_vertexArray != 0) Rlgl.UnloadVertexArray(_vertexArray);
        Rlgl.UnloadShaderProgram(_program);
        _buffer = _vertexArray = 0;
    }

    private static int Offset(string field) => (int)Marshal.OffsetOf<DrawVertex>(field);
}
