using System.Numerics;
using System.Runtime.InteropServices;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.TextEffects;

/// <summary>
/// The shader outline's half on the mesh: every glyph triangle grows outward by <see cref="OutlineWidth"/>, its
/// texture coordinates stretched to match, and the vertices carry the width, the colour and the glyph's atlas
/// rectangle for the text shader. Only <see cref="TextEffect"/> runs it, whatever this component's enabled state.
/// </summary>
public class OutlineEx : Behaviour
{
    private static readonly List<UIVertex> m_VetexList = new();

    [TemplateField] public Color OutlineColor = Color.White;
    [TemplateField] public float OutlineWidth;
    [TemplateField] private bool m_ThreeColor;
    [TemplateField] private bool m_OpenState;

    public bool ThreeColor => m_ThreeColor;

    public bool OpenState => m_OpenState;

    public void SetUseThree(bool useThree) => m_ThreeColor = useThree;

    public void SetOutLineWidth(float setOutlineWidth) => OutlineWidth = setOutlineWidth;

    public void SetOutLineColor(Color setOutlineColor) => OutlineColor = setOutlineColor;

    public void SwitchShaderOutLine(bool switchState) => m_OpenState = switchState;

    public void ModifyMesh(MeshBuilder vh)
    {
        if (!m_OpenState) return;
        var list = m_VetexList;
        vh.ReadTriangleStream(list);
        if (m_ThreeColor)
        {
            // Per glyph: the full quad's two triangles, then the two half quads, which draw over it unchanged.
            for (int i = 0; list.Count - i >= 17; i += 18) Enlarge(list, i, 6);
        }
        else
        {
            for (int i = 0; i + 2 < list.Count; i += 3) Enlarge(list, i, 3);
        }
        vh.Clear();
        vh.AddTriangleStream(list);
        list.Clear();
    }

    /// <summary>Grows <paramref name="count"/> stream vertices from <paramref name="start"/> as one shape, each triangle along its own edges.</summary>
    private void Enlarge(List<UIVertex> list, int start, int count)
    {
        var shape = CollectionsMarshal.AsSpan(list).Slice(start, count);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), uvMin = new(float.MaxValue), uvMax = new(float.MinValue);
        foreach (ref readonly var v in shape)
        {
            var p = new Vector2(v.Position.X, v.Position.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            uvMin = Vector2.Min(uvMin, v.Uv0);
            uvMax = Vector2.Max(uvMax, v.Uv0);
        }
        var centre = (min + max) / 2;
        float w = OutlineWidth;
        Color c = OutlineColor;
        var normal = new Vector3(0, 0, w);
        var tangent = new Vector4(0, 0, c.B, c.A);
        var uv3 = new Vector2(c.R, c.G);
        for (int t = 0; t < count; t += 3)
        {
            var (triX, triY, uvX, uvY) = EdgeDirections(shape[t], shape[t + 1], shape[t + 2]);
            float sX = Vector2.Dot(triX, Vector2.UnitX) > 0 ? 1 : -1;
            float sY = Vector2.Dot(triY, Vector2.UnitY) > 0 ? 1 : -1;
            float lengthX = triX.Length(), lengthY = triY.Length();
            // A degenerate edge has no texture direction to stretch along.
            var stepX = lengthX > 0 ? uvX / lengthX * sX : Vector2.Zero;
            var stepY = lengthY > 0 ? uvY / lengthY * sY : Vector2.Zero;
            for (int i = t; i < t + 3; i++)
            {
                ref var v = ref shape[i];
                float offX = v.Position.X > centre.X ? w : -w;
                float offY = v.Position.Y > centre.Y ? w : -w;
                v.Position.X += offX;
                v.Position.Y += offY;
                v.Uv0 += stepX * offX + stepY * offY;
                v.Uv1 = uvMin;
                v.Uv2 = uvMax;
                v.Normal = normal;
                v.Tangent = tangent;
                v.Uv3 = uv3;
            }
        }
    }

    /// <summary>The triangle's more horizontal edge as x and the other as y, with their texture-coordinate spans.</summary>
    private static (Vector2 TriX, Vector2 TriY, Vector2 UvX, Vector2 UvY) EdgeDirections(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        var p1 = new Vector2(a.Position.X, a.Position.Y);
        var p2 = new Vector2(b.Position.X, b.Position.Y);
        var p3 = new Vector2(c.Position.X, c.Position.Y);
        float first = MathF.Abs(Vector2.Dot(SafeNormalize(p2 - p1), Vector2.UnitX));
        float second = MathF.Abs(Vector2.Dot(SafeNormalize(p3 - p2), Vector2.UnitX));
        return first > second
            ? (p2 - p1, p3 - p2, b.Uv0 - a.Uv0, c.Uv0 - b.Uv0)
            : (p3 - p2, p2 - p1, c.Uv0 - b.Uv0, b.Uv0 - a.Uv0);
    }

    private static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
