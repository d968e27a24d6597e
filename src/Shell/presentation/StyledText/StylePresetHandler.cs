using System.Runtime.CompilerServices;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>
/// A named house style applied to a text each time it is enabled. Designers pick <c>m_TextStyleCN</c> (the labels they
/// read); applying copies it into the style code uses, <see cref="TextStyle_"/>, whose setter writes both.
/// </summary>
[Serializable]
public abstract class StylePresetHandler<TStyle, TLabel>
    where TStyle : struct, Enum
    where TLabel : struct, Enum
{
    [TemplateField] private bool m_UseLocalization;
    [TemplateField] private TLabel m_TextStyleCN;
    [TemplateField] private TStyle m_TextStyle;
    private Text? txt_Target;

    protected StylePresetHandler(TStyle initial)
    {
        m_TextStyle = initial;
        m_TextStyleCN = Unsafe.As<TStyle, TLabel>(ref initial);
    }

    public bool UseLocalization { get => m_UseLocalization; set => m_UseLocalization = value; }

    public TStyle TextStyle_
    {
        get => m_TextStyle;
        set
        {
            m_TextStyle = value;
            m_TextStyleCN = Unsafe.As<TStyle, TLabel>(ref value);
        }
    }

    /// <summary>The text the preset was last applied to.</summary>
    public Text? Target => txt_Target;

    public void UpdateText(Text target)
    {
        txt_Target = target;
        if (!m_UseLocalization) return;
        var label = m_TextStyleCN;
        m_TextStyle = Unsafe.As<TLabel, TStyle>(ref label);
        Apply(target, m_TextStyle);
    }

    protected abstract void Apply(Text target, TStyle style);
}
