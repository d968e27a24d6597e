namespace scenelib.Rendering;

/// <summary>
/// The low-level drawing device: textured triangles with per-vertex colour, scissor, clear, texture upload and
/// frame capture. Coordinates are screen pixels, origin bottom left, y up.
/// </summary>
public interface IRenderDevice
{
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

    void DrawTriangles(TextureId texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>Reads back what was drawn since <see cref="BeginFrame"/>: RGBA32, rows top to bottom.</summary>
    byte[] CaptureFrame(out int width, out int height);
}
