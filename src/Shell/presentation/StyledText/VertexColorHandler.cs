/*
 * Recolours a text mesh in place as one pass of TextPlus.OnPopulateMesh, after letter spacing has
 * run and before the shadow and outline passes copy the vertices. PopulateMesh takes the
 * rectangle's corners once, then asks RemapColor for a colour per vertex position. The property
 * setters only store values, so a change shows once PopulateMesh runs again.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>Four corner colours over the layout rectangle, added to or laid over the text's colour at every vertex.</summary>
[Serializable]
public class VertexColorHandler
{
    [TemplateField] private bool m_UseVertexColor;
    [TemplateField] private ColorFilterType m_VertexColorFilter = ColorFilterType.Additive;
    [TemplateField] private Color m_VertexTopLeft = Color.White;
    [TemplateField] private Color m_VertexTopRight = Color.White;
    [TemplateField] private Color m_VertexBottomLeft = Color.White;
    [TemplateField] private Color m_VertexBottomRight = Color.White;
    [TemplateField] private Vector2 m_VertexColorOffset = Vector2.Zero;

    public bool UseVertexColor { get => m_UseVertexColor; set => m_UseVertexColor = value; }
    public ColorFilterType VertexColorFilter { get => m_VertexColorFilter; set => m_VertexColorFilter = value; }
    public Color VertexTopLeft { get => m_VertexTopLeft; set => m_VertexTopLeft = value; }
    public Color VertexTopRight { get => m_VertexTopRight; set => m_VertexTopRight = value; }
    public Color VertexBottomLeft { get => m_VertexBottomLeft; set => m_VertexBottomLeft = value; }
    public Color VertexBottomRight { get => m_VertexBottomRight; set => m_VertexBottomRight = value; }
    public Vector2 VertexColorOffset { get => m_VertexColorOffset; set => m_VertexColorOffset = value; }

    public void PopulateMesh(MeshBuilder toFill, scenelib.RectTransform rectTransform, Color color)
    {
        if (!m_UseVertexColor) return;
        var (min, max) = CornerColors.Corners(rectTransform);
        for (int i = 0; i < toFill.VertexCount; i++)
        {
            var v = toFill.ReadVertex(i);
            // The result starts from the color argument, so whatever colour the vertex already
            // carried is overwritten.
            v.Color = RemapColor(min, max, color, new Vector2(v.Position.X, v.Position.Y));
            toFill.WriteVertex(v, i);
        }
    }

    public Color RemapColor(Vector2 min, Vector2 max, Color color, Vector2 pos)
    {
        var c = CornerColors.Remap(min, max, pos, m_VertexColorOffset, m_VertexTopLeft, m_VertexTopRight, m_VertexBottomLeft, m_VertexBottomRight);
        if (m_VertexColorFilter == ColorFilterType.OverLap)
        {
            // The corner alpha is the mixing weight: at 0.25 the result is three quarters text
            // colour. Alpha takes the larger of the two, so a text at alpha 0 still shows where
            // the corners are opaque.
            var mixed = Color.Lerp(color, c, c.A);
            return new Color(mixed.R, mixed.G, mixed.B, MathF.Max(c.A, color.A));
        }
        // Alpha is summed too: text 0.5 plus corner 0.25 gives 0.75.
        return new Color(color.R + c.R, color.G + c.G, color.B + c.B, color.A + c.A);
    }
}
