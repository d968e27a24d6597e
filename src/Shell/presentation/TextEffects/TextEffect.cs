using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.TextEffects;

/// <summary>
/// Rebuilds a text's glyph quads with a vertical gradient of one, two or three colours and, when asked, an outline:
/// four diagonal copies in the outline colour under each glyph, or the shader outline through <see cref="OutlineEx"/>
/// and the text shader, which this effect installs as the text's material with the canvas channels it reads.
/// Glyph quads come as top left, top right, bottom right, bottom left; a mesh that is not whole quads (an earlier
/// effect made it a triangle stream) is left as it is.
/// </summary>
public class TextEffect : BaseMeshEffect
{
    public const string OutLineShaderName = "Kelvo Shaders/UI/TextShader";

    private const AdditionalCanvasShaderChannels OutlineChannels = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2 |
        AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Tangent | AdditionalCanvasShaderChannels.Normal;

    private bool m_InitedParams;
    [TemplateField] private bool m_OpenShaderOutLine;
    [TemplateField] private OutlineEx? m_OutlineEx;
    [TemplateField] private bool m_EnableOutLine;
    [TemplateField] private float m_OutLineWidth = 1;
    [TemplateField] private GradientType m_GradientType = GradientType.TwoColor;
    [TemplateField] private Color32 m_TopColor = Color32.White;
    [TemplateField] private Color32 m_MiddleColor = Color32.White;
    [TemplateField] private Color32 m_BottomColor = Color32.White;
    [TemplateField] private Color32 m_OutLineColor = new(0, 0, 0, 255);
    [TemplateField] private float m_Alpha = 1;
    [TemplateField] private float m_ColorOffset = 0.5f;
    private readonly List<UIVertex> iVertices = new();
    private readonly Vector3[] m_OutLineDis = new Vector3[4];
    private Text? m_Text;

    /// <summary>The text this effect works on; null when the graphic is not a text, an error when there is no graphic.</summary>
    public Text? TextGraphic
    {
        get
        {
            if (m_Text != null) return m_Text;
            var graphic = Graphic ?? throw new InvalidOperationException("No Find base Graphic!!");
            m_Text = graphic as Text;
            return m_Text;
        }
    }

    public OutlineEx? OutlineEx => m_OutlineEx == null ? null : m_OutlineEx;

    public void SetGradientType(GradientType gradientType) => m_GradientType = gradientType;

    public GradientType GetGradientType() => m_GradientType;

    public void SetTopColor(Color topColor) => m_TopColor = topColor;

    public Color GetTopColor() => m_TopColor;

    public void SetMiddleColor(Color middleColor) => m_MiddleColor = middleColor;

    public void SetBottomColor(Color bottomColor) => m_BottomColor = bottomColor;

    public void SetEnableOutline(bool enable) => m_EnableOutLine = enable;

    public void SetColorOffset(float colorOffset) => m_ColorOffset = colorOffset;

    public void SetOutLineColor(Color outLineColor)
    {
        m_OutLineColor = outLineColor;
        if (Graphic == null || OutlineEx == null) return;
        OutlineEx.OutlineColor = outLineColor;
        Graphic.SetAllDirty();
    }

    public void SetOutLineWidth(float outLineWidth)
    {
        m_OutLineWidth = outLineWidth;
        if (Graphic == null || OutlineEx == null) return;
        OutlineEx.OutlineWidth = outLineWidth;
        Graphic.SetAllDirty();
    }

    /// <summary>The alpha of the three gradient colours (0 to 1); the outline keeps its own.</summary>
    public void SetAlpah(float setAlphaValue)
    {
        m_Alpha = setAlphaValue;
        byte alpha = (byte)Math.Clamp((int)(setAlphaValue * 255), 0, 255);
        m_TopColor.A = m_BottomColor.A = m_MiddleColor.A = alpha;
        if (Graphic != null && OutlineEx != null) Graphic.SetAllDirty();
    }

    public void SetShaderOutLine(bool outlineUseShader)
    {
        if (OutlineEx != null) OutlineEx.Enabled = true;
        else m_OutlineEx = GetComponent<OutlineEx>() ?? SceneObject.AddComponent<OutlineEx>();
        m_OpenShaderOutLine = outlineUseShader;
        UpdateOutLineInfos();
    }

    public void UpdateOutLineInfos()
    {
        if (!CopyOutlineSettings()) return;
        UpdateOutLineMaterial();
        if (Graphic == null) return;
        OpenShaderParams();
        Graphic.SetAllDirty();
    }

    public void UpdateOutLineMaterial()
    {
        var graphic = Graphic;
        if (graphic == null) return;
        if (ReferenceEquals(graphic.Material, graphic.DefaultMaterial) && Shader.Find(OutLineShaderName) is { } shader)
            graphic.Material = new Material(shader);
        if (TextGraphic is { } text && !ReferenceEquals(graphic.Material, graphic.DefaultMaterial))
            graphic.Material.MainTexture = text.MainTexture;
    }

    public void OpenShaderParams()
    {
        if (m_InitedParams || Graphic?.Canvas is not { } canvas) return;
        canvas.AdditionalShaderChannels |= OutlineChannels;
        m_InitedParams = true;
    }

    public void Refresh() => Graphic?.SetVerticesDirty();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetUpWhenTextHasContent();
    }

    protected override void Start() => SetUpWhenTextHasContent();

    private void SetUpWhenTextHasContent()
    {
        if (TextGraphic is { } text && !string.IsNullOrEmpty(text.TextValue)) UpdateOutLineInfos();
    }

    /// <summary>Hands the outline settings to the companion; false when there is none.</summary>
    private bool CopyOutlineSettings()
    {
        var outline = OutlineEx;
        if (outline == null) return false;
        outline.SwitchShaderOutLine(m_OpenShaderOutLine);
        outline.SetUseThree(m_GradientType == GradientType.ThreeColor);
        outline.OutlineColor = m_OutLineColor;
        outline.OutlineWidth = m_OutLineWidth;
        return true;
    }

    public override void ModifyMesh(MeshBuilder vh)
    {
        iVertices.Clear();
        BuildGlyphs(vh);
        var outline = OutlineEx;
        if (!m_EnableOutLine || outline == null) return;
        if (m_OpenShaderOutLine && (!m_InitedParams || Graphic is { } g && ReferenceEquals(g.Material, g.DefaultMaterial)))
        {
            // A text that was empty when enabled missed its set-up: make it now, without dirtying the graphic again.
            CopyOutlineSettings();
            UpdateOutLineMaterial();
            OpenShaderParams();
        }
        // The gradient may have changed since the settings were handed over.
        outline.SetUseThree(m_GradientType == GradientType.ThreeColor);
        outline.ModifyMesh(vh);
    }

    private void BuildGlyphs(MeshBuilder vh)
    {
        int count = vh.VertexCount;
        if (!IsActive() || count == 0 || count % 4 != 0 || vh.IndexCount != count / 4 * 6) return;
        for (int i = 0; i < count; i++) iVertices.Add(vh.ReadVertex(i));
        vh.Clear();
        bool three = m_GradientType == GradientType.ThreeColor;
        bool vertexOutline = m_EnableOutLine && !m_OpenShaderOutLine;
        if (vertexOutline && OutlineEx != null) OutlineEx.Enabled = false;
        float w = m_OutLineWidth;
        m_OutLineDis[0] = new Vector3(-w, w, 0);
        m_OutLineDis[1] = new Vector3(w, w, 0);
        m_OutLineDis[2] = new Vector3(-w, -w, 0);
        m_OutLineDis[3] = new Vector3(w, -w, 0);
        for (int i = 0; i + 3 < iVertices.Count; i += 4)
        {
            var tl = Corner(i, m_TopColor);
            var tr = Corner(i + 1, m_TopColor);
            var br = Corner(i + 2, m_BottomColor);
            var bl = Corner(i + 3, m_BottomColor);
            if (vertexOutline)
                foreach (var d in m_OutLineDis)
                {
                    var oTl = Outlined(tl, d);
                    var oTr = Outlined(tr, d);
                    var oBr = Outlined(br, d);
                    var oBl = Outlined(bl, d);
                    vh.AddVertex(oTl);
                    vh.AddVertex(oTr);
                    if (three)
                    {
                        float y = Lerp(oTr.Position.Y, oBr.Position.Y, m_ColorOffset);
                        var r = Middle(oTl, oTr, oBr, oBl, oBr, y, m_OutLineColor, right: true);
                        var l = Middle(oTl, oTr, oBr, oBl, oBl, y, m_OutLineColor, right: false);
                        vh.AddVertex(r);
                        vh.AddVertex(l);
                        vh.AddVertex(l);
                        vh.AddVertex(r);
                    }
                    vh.AddVertex(oBr);
                    vh.AddVertex(oBl);
                }
            if (three && m_EnableOutLine && m_OpenShaderOutLine)
            {
                vh.AddVertex(tl);
                vh.AddVertex(tr);
                vh.AddVertex(br);
                vh.AddVertex(bl);
            }
            vh.AddVertex(tl);
            vh.AddVertex(tr);
            if (three)
            {
                vh.AddVertex(Middle(tl, tr, br, bl, br, Lerp(tr.Position.Y, br.Position.Y - 0.1f, m_ColorOffset), m_MiddleColor, right: true));
                var l = Middle(tl, tr, br, bl, bl, Lerp(tr.Position.Y, br.Position.Y, m_ColorOffset), m_MiddleColor, right: false);
                vh.AddVertex(l);
                vh.AddVertex(l);
                vh.AddVertex(Middle(tl, tr, br, bl, br, Lerp(tr.Position.Y, br.Position.Y - 0.1f, m_ColorOffset), m_MiddleColor, right: true));
            }
            vh.AddVertex(br);
            vh.AddVertex(bl);
        }
        for (int j = 0; j + 3 < vh.VertexCount; j += 4)
        {
            vh.AddTriangle(j, j + 1, j + 2);
            vh.AddTriangle(j + 2, j + 3, j);
        }
    }

    /// <summary>A copy of glyph vertex <paramref name="index"/> with the extra channels 2 and 3 cleared, in the gradient colour unless one colour is asked for.</summary>
    private UIVertex Corner(int index, Color32 gradientColor)
    {
        var v = iVertices[index];
        v.Uv2 = v.Uv3 = Vector2.Zero;
        if (m_GradientType != GradientType.OneColor) v.Color = gradientColor;
        return v;
    }

    private UIVertex Outlined(UIVertex v, Vector3 offset)
    {
        v.Position += offset;
        v.Color = m_OutLineColor;
        return v;
    }

    /// <summary>
    /// A vertex of the middle row, built from <paramref name="source"/> (the glyph's bottom right for the right one,
    /// bottom left for the left) at height <paramref name="y"/>, its texture coordinate part way down the glyph.
    /// </summary>
    private UIVertex Middle(UIVertex tl, UIVertex tr, UIVertex br, UIVertex bl, UIVertex source, float y, Color32 color, bool right)
    {
        var v = source;
        v.Position.Y = y;
        v.Color = color;
        float t = m_ColorOffset;
        bool upright = Approximately(tr.Uv0.X, br.Uv0.X);
        var top = right ? tr : tl;
        var bottom = right ? br : bl;
        v.Uv0 = upright
            ? new Vector2(source.Uv0.X, Lerp(top.Uv0.Y, bottom.Uv0.Y, t))
            : new Vector2(Lerp(top.Uv0.X, bottom.Uv0.X, t), source.Uv0.Y);
        return v;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    protected override void OnCloned()
    {
        base.OnCloned();
        m_Text = null;
        m_InitedParams = false;
    }
}
