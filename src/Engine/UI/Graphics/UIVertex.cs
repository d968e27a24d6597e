using System.Numerics;

namespace scenelib.UI;

/// <summary>One vertex of a UI mesh: position, normal, tangent, colour and four texture-coordinate pairs.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>The vertex new vertices start from: at the origin, facing the viewer, white.</summary>
    public static readonly UIVertex Simple = new()
    {
        Normal = new Vector3(0, 0, -1),
        Tangent = new Vector4(1, 0, 0, -1),
        Color = Color32.White,
    };

    public override string ToString() => $"UIVertex({Position}, {Color}, uv0 {Uv0})";
}
