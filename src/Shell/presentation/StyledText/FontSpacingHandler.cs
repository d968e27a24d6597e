using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>
/// Letter spacing: each glyph moves right by <see cref="_textSpacing"/> per glyph before it on its line, and each line
/// then moves back by the share its alignment asks for, so centred and right-aligned lines stay aligned.
/// </summary>
[Serializable]
public class FontSpacingHandler
{
    [TemplateField] private bool m_UseTextSpacing;
    [TemplateField] private float m_TextSpacing = 1.0f;

    public bool UseTextSpacing { get => m_UseTextSpacing; set => m_UseTextSpacing = value; }

    public float _textSpacing { get => m_TextSpacing; set => m_TextSpacing = value; }

    /// <param name="lineFirstQuads">The first glyph quad of each line, as the text generator laid them out.</param>
    public void PopulateMesh(MeshBuilder toFill, IReadOnlyList<int> lineFirstQuads, TextAnchor alignment)
    {
        if (!m_UseTextSpacing || toFill.VertexCount == 0) return;
        int quads = toFill.VertexCount / 4;
        int column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        for (int line = 0; line < lineFirstQuads.Count; line++)
        {
            int first = lineFirstQuads[line];
            int end = line + 1 < lineFirstQuads.Count ? lineFirstQuads[line + 1] : quads;
            int glyphs = end - first;
            if (glyphs < 2) continue;
            float spread = m_TextSpacing * (glyphs - 1);
            float shift = column == 0 ? 0 : column == 1 ? -spread / 2 : -spread;
            for (int g = 0; g < glyphs; g++)
            {
                var offset = new Vector3(m_TextSpacing * g + shift, 0, 0);
                for (int k = 0; k < 4; k++)
                {
                    int index = (first + g) * 4 + k;
                    var v = toFill.ReadVertex(index);
                    v.Position += offset;
                    toFill.WriteVertex(v, index);
                }
            }
        }
    }
}
