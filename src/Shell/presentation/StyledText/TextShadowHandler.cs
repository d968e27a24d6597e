using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>
/// A drop shadow in its own four corner colours under the glyphs, faded with the text: the shadow's alpha is
/// multiplied by the text colour's, so a text hidden through its colour hides its shadow too.
/// </summary>
[Serializable]
public class TextShadowHandler
{
    public const float kMaxEffectDistance = 600;

    [TemplateField] private bool m_UseShadow;
    [TemplateField] private Color m_ShadowColorTopLeft = Color.White;
    [TemplateField] private Color m_ShadowColorTopRight = Color.White;
    [TemplateField] private Color m_ShadowColorBottomLeft = Color.White;
    [TemplateField] private Color m_ShadowColorBottomRight = Color.White;
    [TemplateField] private Vector2 m_EffectDistance = new(1, -1);
    [TemplateField] private Vector2 m_VertexColorOffset = Vector2.Zero;

    public TextShadowHandler() { }

    /// <summary>The shadow preset <paramref name="_textShadowStyle"/> at font size <paramref name="Size"/>; distances bypass the clamp.</summary>
    public TextShadowHandler(TextShadowStyle _textShadowStyle, int Size)
    {
        float s = Size;
        (bool use, Color color, Vector2 distance) = _textShadowStyle switch
        {
            TextShadowStyle.myshBoldShadow => (true, Color.Black, new Vector2(0.01875f * s, -0.0375f * s)),
            TextShadowStyle.myshShadow => (true, Color.Black, new Vector2(0.0125f * s, -0.025f * s)),
            TextShadowStyle.myshHeavyShadow => (true, Color.Black, new Vector2(0.025f * s, -0.05f * s)),
            TextShadowStyle.NumShadow => (true, Color.Black, new Vector2(0.03125f * s, -0.03125f * s)),
            TextShadowStyle.AlphaHeavyShadow => (true, new Color(0, 0, 0, 0.67f), new Vector2(0.01875f * s, -0.025f * s)),
            _ => (false, Color.White, new Vector2(1, -1)),
        };
        m_UseShadow = use;
        m_ShadowColorTopLeft = m_ShadowColorTopRight = m_ShadowColorBottomLeft = m_ShadowColorBottomRight = color;
        m_EffectDistance = distance;
    }

    public bool UseShadow { get => m_UseShadow; set => m_UseShadow = value; }
    public Color VertexTopLeft { get => m_ShadowColorTopLeft; set => m_ShadowColorTopLeft = value; }
    public Color VertexTopRight { get => m_ShadowColorTopRight; set => m_ShadowColorTopRight = value; }
    public Color VertexBottomLeft { get => m_ShadowColorBottomLeft; set => m_ShadowColorBottomLeft = value; }
    public Color VertexBottomRight { get => m_ShadowColorBottomRight; set => m_ShadowColorBottomRight = value; }

    /// <summary>Each component limited to ±<see cref="kMaxEffectDistance"/>; a value equal to the stored one is not stored.</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set => CornerColors.StoreClamped(ref m_EffectDistance, value, kMaxEffectDistance);
    }

    public void PopulateMesh(MeshBuilder vh, scenelib.RectTransform rectTransform, Color color)
    {
        if (!m_UseShadow) return;
        var (min, max) = CornerColors.Corners(rectTransform);
        var list = VertexListPool.Get();
        vh.ReadTriangleStream(list);
        ApplyShadow(list, min, max, color, m_EffectDistance.X, m_EffectDistance.Y);
        vh.Clear();
        vh.AddTriangleStream(list);
        VertexListPool.Release(list);
    }

    /// <summary>The n shadow vertices first, the n glyph vertices after them, so the glyphs draw over their shadow.</summary>
    public void ApplyShadow(List<UIVertex> verts, Vector2 min, Vector2 max, Color32 color, float x, float y)
    {
        int n = verts.Count;
        if (verts.Capacity < 2 * n) verts.Capacity = 2 * n;
        for (int i = 0; i < n; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.Position += new Vector3(x, y, 0);
            Color32 shadow = RemapColor(min, max, color, new Vector2(v.Position.X, v.Position.Y));
            shadow.A = (byte)(shadow.A * color.A / 255);
            v.Color = shadow;
            verts[i] = v;
        }
    }

    /// <summary>The shadow colour at a position: the corner colours alone.</summary>
    public Color RemapColor(Vector2 min, Vector2 max, Color color, Vector2 pos) =>
        CornerColors.Remap(min, max, pos, m_VertexColorOffset, m_ShadowColorTopLeft, m_ShadowColorTopRight, m_ShadowColorBottomLeft, m_ShadowColorBottomRight);
}
