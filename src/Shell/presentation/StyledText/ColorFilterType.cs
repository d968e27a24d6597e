namespace Framework.GameCore.StyledText;

/// <summary>How <see cref="VertexColorHandler"/> combines its corner colours with the text's colour.</summary>
public enum ColorFilterType
{
    Additive = 0,
    OverLap = 1,
}
