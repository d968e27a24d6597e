using System.Numerics;
using System.Runtime.InteropServices;

namespace scenelib.Rendering;

/// <summary>
/// One vertex of a textured, coloured triangle. Position is in screen pixels with the origin at the
/// bottom left and y up; Uv has its origin at the bottom left of the image.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;

    public DrawVertex(Vector2 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
