namespace Framework.GameCore.StyledText;

/// <summary>The text presets: font, size and title gradient.</summary>
public enum TextStyle
{
    NULL = 0,
    SystemTitle = 1,
    SecondTipTitle = 2,
    SmallTipTitle = 3,
    Num = 4,
    button_Text = 5,
    button_num = 6,
    PlayerName = 7,
    UnionName = 8,
    topFood = 9,
    NormalMsyh = 10,
    NormalMsyhBold = 11,
}
