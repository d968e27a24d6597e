namespace Framework.GameCore.StyledText;

/// <summary>The outline presets as designers pick them: the same values as <see cref="TextOutLineStyle"/>.</summary>
public enum TextOutLineCN
{
    粗体描边 = 0,
    细字描边 = 1,
    超粗描边 = 2,
    数字描边 = 3,
    不带描边 = 4,
}
