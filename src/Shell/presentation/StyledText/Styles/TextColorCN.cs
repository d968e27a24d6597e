namespace Framework.GameCore.StyledText;

/// <summary>The colour presets as designers pick them: the same values as <see cref="TextColorStyle"/>.</summary>
public enum TextColorCN
{
    绿色_adff31 = 0,
    红色_ff4e00 = 1,
    深色黄_f5c643 = 2,
    浅黄_ffe597 = 3,
    锻造时间_fff59f = 4,
    灰色8a8a8a = 5,
    浅灰色c8c8c8 = 6,
    不修改 = 7,
}
