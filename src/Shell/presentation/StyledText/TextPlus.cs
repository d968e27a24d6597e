using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>
/// The shell's text: a text whose mesh goes through letter spacing, four-corner colour, shadow and outline passes
/// after the glyphs are built, and which applies its font, outline, shadow and colour presets each time it is
/// enabled (the outline and shadow presets read the size the font preset has just set). Every pass and preset is off
/// until its flag is set.
/// </summary>
public class TextPlus : Text
{
    [TemplateField] private FontSpacingHandler m_FontSpacingHandler = new();
    [TemplateField] private VertexColorHandler m_VertexColorHandler = new();
    [TemplateField] private TextShadowHandler m_TextShadowHandler = new();
    [TemplateField] private TextOutlineHandler m_TextOutlineHandler = new();
    [TemplateField] private LocalizationTextHandler m_LocalizationTextHandler = new();
    [TemplateField] private LocalizationShadowHandler m_LocalizationShadowHandler = new();
    [TemplateField] private LocalizationOutlineHandler m_LocalizationOutlineHandler = new();
    [TemplateField] private LocalizationColorHandler m_LocalizationColorHandler = new();

    public FontSpacingHandler FontSpacingHandler => m_FontSpacingHandler;
    public VertexColorHandler VertexColorHandler => m_VertexColorHandler;
    public TextShadowHandler TextShadowHandler => m_TextShadowHandler;
    public TextOutlineHandler TextOutlineHandler => m_TextOutlineHandler;
    public LocalizationTextHandler LocalizationTextHandler => m_LocalizationTextHandler;

    internal LocalizationShadowHandler LocalizationShadowHandler => m_LocalizationShadowHandler;
    internal LocalizationOutlineHandler LocalizationOutlineHandler => m_LocalizationOutlineHandler;
    internal LocalizationColorHandler LocalizationColorHandler => m_LocalizationColorHandler;

    internal void ReplaceOutline(TextOutlineHandler handler) => m_TextOutlineHandler = handler;

    internal void ReplaceShadow(TextShadowHandler handler) => m_TextShadowHandler = handler;

    protected override void OnPopulateMesh(MeshBuilder toFill)
    {
        base.OnPopulateMesh(toFill);
        m_FontSpacingHandler.PopulateMesh(toFill, CachedTextGenerator.LineFirstQuads, Alignment);
        m_VertexColorHandler.PopulateMesh(toFill, RectTransform, Color);
        m_TextShadowHandler.PopulateMesh(toFill, RectTransform, Color);
        m_TextOutlineHandler.PopulateMesh(toFill);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_LocalizationTextHandler.UpdateText(this);
        m_LocalizationOutlineHandler.UpdateText(this);
        m_LocalizationShadowHandler.UpdateText(this);
        m_LocalizationColorHandler.UpdateText(this);
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // Each copy gets handlers of its own, with the settings of the original's.
        m_FontSpacingHandler = Copy(m_FontSpacingHandler);
        m_VertexColorHandler = Copy(m_VertexColorHandler);
        m_TextShadowHandler = Copy(m_TextShadowHandler);
        m_TextOutlineHandler = Copy(m_TextOutlineHandler);
        m_LocalizationTextHandler = Copy(m_LocalizationTextHandler);
        m_LocalizationShadowHandler = Copy(m_LocalizationShadowHandler);
        m_LocalizationOutlineHandler = Copy(m_LocalizationOutlineHandler);
        m_LocalizationColorHandler = Copy(m_LocalizationColorHandler);
    }

    private static T Copy<T>(T handler) where T : class => (T)CloneHandler.Invoke(handler, null)!;

    private static readonly System.Reflection.MethodInfo CloneHandler =
        typeof(object).GetMethod(nameof(MemberwiseClone), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
}
