using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>Four diagonal copies in the effect colour under the glyphs, each as transparent as the vertex it copies.</summary>
[Serializable]
public class TextOutlineHandler
{
    public const float kMaxEffectDistance = 600;

    [TemplateField] private bool m_UseOutline;
    [TemplateField] private Color m_EffectColor = new(0, 0, 0, 0.5f);
    [TemplateField] private Vector2 m_EffectDistance = new(1, -1);

    public TextOutlineHandler() { }

    /// <summary>The outline preset <paramref name="_textOutLineStyle"/> at font size <paramref name="Size"/>; distances bypass the clamp.</summary>
    public TextOutlineHandler(TextOutLineStyle _textOutLineStyle, int Size)
    {
        float s = Size;
        float? factor = _textOutLineStyle switch
        {
            TextOutLineStyle.myshBoldOutLine => 0.03125f,
            TextOutLineStyle.myshOutLine => 0.016666668f,
            TextOutLineStyle.myshHeavyOutLine => 0.04375f,
            TextOutLineStyle.NumOutLine => 0.041666668f,
            _ => null,
        };
        if (factor is not { } f) return;
        m_UseOutline = true;
        m_EffectColor = Color.Black;
        m_EffectDistance = new Vector2(f * s, f * s);
    }

    public bool UseOutline { get => m_UseOutline; set => m_UseOutline = value; }
    public Color EffectColor { get => m_EffectColor; set => m_EffectColor = value; }

    /// <summary>Each component limited to ±<see cref="kMaxEffectDistance"/>; a value equal to the stored one is not stored.</summary>
    public Vector2 EffectDistance
    {
        get => m_EffectDistance;
        set => CornerColors.StoreClamped(ref m_EffectDistance, value, kMaxEffectDistance);
    }

    public void PopulateMesh(MeshBuilder vh)
    {
        if (!m_UseOutline) return;
        var list = VertexListPool.Get();
        vh.ReadTriangleStream(list);
        Outline.AddDiagonalCopies(list, m_EffectColor, m_EffectDistance, useGraphicAlpha: true);
        vh.Clear();
        vh.AddTriangleStream(list);
        VertexListPool.Release(list);
    }

    /// <summary>Appends the copy of the block [start, end) moved by (x, y) in <paramref name="color"/>, as transparent as each vertex copied.</summary>
    public void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y) =>
        Shadow.ShadowCopy(verts, color, start, end, x, y, useGraphicAlpha: true);
}
