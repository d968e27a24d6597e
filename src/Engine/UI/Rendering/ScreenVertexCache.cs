/*
 * Turns a graphic's local mesh into screen vertices for UIRenderer, which calls Update and then
 * reads Count, Vertices and Bounds. Update compares its four inputs with those of the last rebuild
 * and returns at once when all match; otherwise one pass refills the vertices and the bounds. Mesh
 * changes are noticed through Version alone, so an edit that bypasses Fill and Clear keeps the old
 * vertices.
 */
using System.Numerics;
using scenelib.Rendering;

namespace scenelib.UI;

/// <summary>
/// A graphic's mesh in screen pixels, with its colour scale applied and the extra channels its canvas hands to shaders
/// (the others zero). Kept until the mesh, the graphic's placement on the screen, the colour scale or the channels
/// change, so an unchanged frame only copies.
/// </summary>
internal sealed class ScreenVertexCache
{
    /// <summary>
    /// Mesh versions start at 0 and count up, so -1 makes the first Update build even for a mesh
    /// never filled.
    /// </summary>
    private int _meshVersion = -1;
    private Matrix4x4 _matrix;
    private Vector4 _colorScale;
    private AdditionalCanvasShaderChannels _channels;

    public DrawVertex[] Vertices { get; private set; } = [];
    public int Count { get; private set; }
    public Rect Bounds { get; private set; }

    public void Update(CanvasMesh mesh, in Matrix4x4 localToScreen, Vector4 colorScale, AdditionalCanvasShaderChannels channels)
    {
        if (mesh.Version == _meshVersion && localToScreen == _matrix && colorScale == _colorScale && channels == _channels) return;
        _meshVersion = mesh.Version;
        _matrix = localToScreen;
        _colorScale = colorScale;
        _channels = channels;
        var source = mesh.Vertices;
        int n = source.Count;
        // The array grows but never shrinks, so entries from Count onward may be left over from a
        // larger mesh; readers must stop at Count.
        if (Vertices.Length < n) Vertices = new DrawVertex[n];
        Count = n;
        bool scaled = colorScale != Vector4.One;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var v = source[i];
            var p = Vector3.Transform(v.Position, localToScreen);
            var c = v.Color;
            if (scaled) c = new Color32(Scale(c.R, colorScale.X), Scale(c.G, colorScale.Y), Scale(c.B, colorScale.Z), Scale(c.A, colorScale.W));
            Vertices[i] = new DrawVertex(new Vector2(p.X, p.Y), v.Uv0, c)
            {
                Normal = (channels & AdditionalCanvasShaderChannels.Normal) != 0 ? v.Normal : default,
                Tangent = (channels & AdditionalCanvasShaderChannels.Tangent) != 0 ? v.Tangent : default,
                Uv1 = (channels & AdditionalCanvasShaderChannels.TexCoord1) != 0 ? v.Uv1 : default,
                Uv2 = (channels & AdditionalCanvasShaderChannels.TexCoord2) != 0 ? v.Uv2 : default,
                Uv3 = (channels & AdditionalCanvasShaderChannels.TexCoord3) != 0 ? v.Uv3 : default,
            };
            xMin = MathF.Min(xMin, p.X); yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X); yMax = MathF.Max(yMax, p.Y);
        }
        // Without vertices the minima and maxima still hold their inverted starting values, hence
        // the default rectangle.
        Bounds = n == 0 ? default : Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 255 at factor 0.5 gives 128. The
    /// clamp keeps 200 at factor 1.5 at 255 instead of overflowing the byte.
    /// </summary>
    private static byte Scale(byte value, float factor) => (byte)Math.Clamp(value * factor + 0.5f, 0f, 255f);
}
