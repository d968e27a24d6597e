namespace Framework.GameCore.StyledText;

/// <summary>The shadow presets as designers pick them: the same values as <see cref="TextShadowStyle"/>.</summary>
public enum TextShadowCN
{
    粗体阴影 = 0,
    细字阴影 = 1,
    超粗阴影 = 2,
    数字阴影 = 3,
    透明度阴影 = 4,
    不带阴影 = 5,
}
