using System.Numerics;
using System.Runtime.InteropServices;

namespace scenelib.Rendering;

/// <summary>
/// One vertex of a textured, coloured triangle. Position is in screen pixels with the origin at the bottom left and
/// y up; the texture coordinates have their origin at the bottom left of the image. Normal, tangent and the texture
/// coordinates 1 to 3 are extra channels that only shaders with a program of their own read; the plain way of
/// drawing uses position, <see cref="Uv"/> and colour.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
        Normal = default;
        Tangent = default;
        Uv1 = Uv2 = Uv3 = default;
    }
}
