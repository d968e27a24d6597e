namespace scenelib.Rendering;

/// <summary>
/// The low-level drawing device: textured triangles with per-vertex colour, drawn plainly or by a shader program,
/// scissor, clear, texture upload and frame capture. Coordinates are screen pixels, origin bottom left, y up.
/// </summary>
public interface IRenderDevice
{
    /// <summary>
    /// The most vertices one draw can hold for its indices to reach the GPU as they are (16 bits wide); a larger draw is
    /// drawn in runs of triangles, each with copies of its vertices.
    /// </summary>
    const int IndexedVertexLimit = 65536;

    int Width { get; }
    int Height { get; }

    /// <summary>Uploads an RGBA32 image whose rows run top to bottom, as decoded.</summary>
    TextureId CreateTexture(int width, int height, ReadOnlySpan<byte> rgba32);

    /// <summary>Replaces a region of a texture; x and y address the decoded image (rows top to bottom).</summary>
    void UpdateTexture(TextureId id, int x, int y, int width, int height, ReadOnlySpan<byte> rgba32);

    void DeleteTexture(TextureId id);

    void BeginFrame(Color clear);

    /// <summary>Limits drawing to a screen rectangle; null turns scissoring off.</summary>
    void SetScissor(RectInt? screenRect);

    /// <summary>
    /// Compiles a GLSL 330 program. The vertex stage reads the attributes vertexPosition (vec2, screen pixels, y up),
    /// vertexTexCoord, vertexTexCoord1, vertexTexCoord2, vertexTexCoord3 (vec2), vertexColor (vec4), vertexNormal
    /// (vec3) and vertexTangent (vec4), and the uniforms screenSize (vec2) and texture0 (the draw's texture); texture
    /// coordinates keep their origin at the bottom left, so sampling flips v. A device that cannot run programs, or
    /// a program that does not compile, gives <see cref="ShaderId.Plain"/> and draws plainly.
    /// </summary>
    ShaderId CreateShader(string name, string vertexGlsl, string fragmentGlsl);

    void DeleteShader(ShaderId id);

    void DrawTriangles(TextureId texture, ShaderId shader, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Draws plainly: texture times vertex colour.</summary>
    void DrawTriangles(TextureId texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>Reads back what was drawn since <see cref="BeginFrame"/>: RGBA32, rows top to bottom.</summary>
    byte[] CaptureFrame(out int width, out int height);
}
