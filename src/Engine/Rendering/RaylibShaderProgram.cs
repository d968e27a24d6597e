/*
 * Compiles a pair of GLSL sources through rlgl and draws indexed triangles with the result.
 * Compile is the way in: it returns null on failure, and otherwise the private constructor looks
 * up both uniform locations and gives the geometry buffer BindAttributes as its callback. Each
 * Draw enables the program, sets the uniforms the program has, draws through the buffer and
 * disables texture and program again. Dispose releases both the buffer and the program, so no Draw
 * may follow it.
 */
using Raylib_cs;

namespace scenelib.Rendering;

/// <summary>
/// A linked GLSL program with its own geometry buffer of <see cref="DrawVertex"/>, every channel bound to the attribute
/// of the program that reads it.
/// </summary>
internal sealed unsafe class RaylibShaderProgram : IDisposable
{
    private readonly uint _program;
    private readonly int _screenSize;
    private readonly int _texture0;
    private readonly RaylibGeometryBuffer<DrawVertex> _geometry;

    private RaylibShaderProgram(uint program)
    {
        // Must be assigned first: Uniform and BindAttributes both read the field.
        _program = program;
        _screenSize = Uniform("screenSize");
        _texture0 = Uniform("texture0");
        _geometry = new RaylibGeometryBuffer<DrawVertex>(BindAttributes);
    }

    public string Name { get; private init; } = "";

    /// <summary>The program, or null when it does not compile or link (Raylib logs why).</summary>
    public static RaylibShaderProgram? Compile(string name, string vertexGlsl, string fragmentGlsl)
    {
        uint id;
        // The arrays are pinned because native code reads them through raw pointers, which hold
        // only inside this statement.
        fixed (byte* vs = RaylibText.Terminated(vertexGlsl), fs = RaylibText.Terminated(fragmentGlsl))
            id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        // Raylib hands back its default program when compiling fails.
        if (id == 0 || id == Rlgl.GetShaderIdDefault()) return null;
        return new RaylibShaderProgram(id) { Name = name };
    }

    public void Draw(uint texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, float screenWidth, float screenHeight)
    {
        // Uniform values go to the program currently enabled, so this has to precede both
        // SetUniform calls.
        Rlgl.EnableShader(_program);
        // A location is -1 when the linked program has no active uniform of that name; the upload
        // is then skipped.
        if (_screenSize >= 0)
        {
            var size = stackalloc float[2] { screenWidth, screenHeight };
            Rlgl.SetUniform(_screenSize, size, (int)ShaderUniformDataType.Vec2, 1);
        }
        if (_texture0 >= 0)
        {
            // A sampler uniform takes a texture unit number, not a texture id; 0 matches the slot
            // activated below.
            int unit = 0;
            Rlgl.SetUniform(_texture0, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _geometry.Draw(vertices, indices);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void BindAttributes()
    {
        Bind("vertexPosition", 2, AttributeType.Float, nameof(DrawVertex.Position));
        Bind("vertexTexCoord", 2, AttributeType.Float, nameof(DrawVertex.Uv));
        Bind("vertexColor", 4, AttributeType.UnsignedByte, nameof(DrawVertex.Color));
        Bind("vertexNormal", 3, AttributeType.Float, nameof(DrawVertex.Normal));
        Bind("vertexTangent", 4, AttributeType.Float, nameof(DrawVertex.Tangent));
        Bind("vertexTexCoord1", 2, AttributeType.Float, nameof(DrawVertex.Uv1));
        Bind("vertexTexCoord2", 2, AttributeType.Float, nameof(DrawVertex.Uv2));
        Bind("vertexTexCoord3", 2, AttributeType.Float, nameof(DrawVertex.Uv3));
    }

    private void Bind(string name, int size, AttributeType type, string field) =>
        RaylibGeometryBuffer<DrawVertex>.BindAttribute(_program, name, size, type, field);

    private int Uniform(string name)
    {
        fixed (byte* n = RaylibText.Terminated(name)) return Rlgl.GetLocationUniform(_program, (sbyte*)n);
    }

    public void Dispose()
    {
        _geometry.Dispose();
        Rlgl.UnloadShaderProgram(_program);
    }
}
