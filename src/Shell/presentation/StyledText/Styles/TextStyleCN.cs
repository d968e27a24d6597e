namespace Framework.GameCore.StyledText;

/// <summary>The text presets as designers pick them: the same values as <see cref="TextStyle"/>.</summary>
public enum TextStyleCN
{
    默认 = 0,
    系统标题 = 1,
    二级弹框 = 2,
    小标题 = 3,
    数字 = 4,
    按钮文字 = 5,
    按钮数字 = 6,
    玩家名称 = 7,
    联盟名称 = 8,
    顶部资源显示 = 9,
    细体默认 = 10,
    细粗体默认 = 11,
}
