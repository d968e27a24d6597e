using System.Diagnostics.CodeAnalysis;
using scenelib;
using scenelib.TextLayout;
using scenelib.UI;
using Stagecraft.UIEffects;

namespace Framework.GameCore.StyledText;

/// <summary>
/// The text preset: a font, perhaps a size, and for titles a vertical gradient from bluish grey at the bottom to
/// white at the top. A font the packaged resources lack leaves the text without one, and it draws nothing.
/// </summary>
[Serializable]
// Templates set the base's fields and properties by reflection; compiled to native code, this instantiation keeps them
// only when asked.
[method: DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(StylePresetHandler<TextStyle, TextStyleCN>))]
public class LocalizationTextHandler() : StylePresetHandler<TextStyle, TextStyleCN>(TextStyle.NULL)
{
    private enum TitleGradient { Untouched, On, Off }

    private const string Heavy = "Fonts/Microsoft-YaHei-Heavy", Msyh = "Fonts/msyh", MsyhBold = "Fonts/msyhbold", Condensed = "Fonts/Sol Condensed W01 Bold";

    private static readonly (string Font, int? Size, TitleGradient Gradient)[] Rows =
    [
        (Heavy, null, TitleGradient.Untouched),
        (Heavy, 80, TitleGradient.On),
        (Msyh, 25, TitleGradient.Off),
        (Msyh, 25, TitleGradient.Off),
        (Condensed, null, TitleGradient.Off),
        (Heavy, 48, TitleGradient.On),
        (Condensed, null, TitleGradient.Off),
        (MsyhBold, 50, TitleGradient.Off),
        (MsyhBold, 30, TitleGradient.Off),
        (Condensed, 41, TitleGradient.On),
        (Msyh, null, TitleGradient.Untouched),
        (MsyhBold, null, TitleGradient.Untouched),
    ];

    protected override void Apply(Text target, TextStyle style)
    {
        if ((uint)style >= Rows.Length) return;
        var (font, size, gradient) = Rows[(int)style];
        target.Font = PackagedFonts.Load(font);
        if (size is { } s) target.FontSize = s;
        var effect = target.GetComponent<GradientEffect>();
        if (gradient == TitleGradient.Off && effect != null) effect.Enabled = false;
        if (gradient != TitleGradient.On) return;
        effect ??= target.SceneObject.AddComponent<GradientEffect>();
        target.Alignment = TextAnchor.MiddleCenter;
        effect.Enabled = true;
        effect.Direction = GradientDirection.Vertical;
        effect.Blend = GradientBlend.Multiply;
        effect.Offset = 0;
        var title = new Gradient();
        title.SetKeys([new GradientColorKey(new Color(197 / 255f, 219 / 255f, 223 / 255f), 0), new GradientColorKey(Color.White, 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 1)]);
        effect.EffectGradient = title;
    }
}
