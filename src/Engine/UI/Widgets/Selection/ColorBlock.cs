/*
 * Groups a selectable's state colours with their multiplier and fade time as one value. Selectable
 * picks a colour by state, multiplies it and fades its graphic to the result, and compares whole
 * blocks to skip assignments that change nothing.
 */
namespace scenelib.UI;

/// <summary>The tints a selectable's target graphic fades to in each state.</summary>
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color NormalColor { get; set; }
    public Color HighlightedColor { get; set; }
    public Color PressedColor { get; set; }
    public Color SelectedColor { get; set; }
    public Color DisabledColor { get; set; }

    /// <summary>Multiplies the state colour (1 to 5), to brighten beyond white.</summary>
    public float ColorMultiplier { get; set; }

    /// <summary>Seconds a change of state takes to fade in.</summary>
    public float FadeDuration { get; set; }

    /// <summary>
    /// Start from this rather than a bare new ColorBlock(), whose multiplier of 0 would scale every
    /// state colour by zero.
    /// </summary>
    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color(1, 1, 1, 1),
        HighlightedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1),
        PressedColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 1),
        SelectedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1),
        DisabledColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f),
        ColorMultiplier = 1,
        FadeDuration = 0.1f,
    };

    /// <summary>
    /// A property added to the struct must be compared here too, or the Colors setter of Selectable
    /// will ignore a change to it alone.
    /// </summary>
    public readonly bool Equals(ColorBlock o) =>
        NormalColor == o.NormalColor && HighlightedColor == o.HighlightedColor && PressedColor == o.PressedColor
        && SelectedColor == o.SelectedColor && DisabledColor == o.DisabledColor && ColorMultiplier == o.ColorMultiplier
        && FadeDuration == o.FadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor, ColorMultiplier, FadeDuration);
    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);
    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}
