/*
 * Keeps one shared, changeable GuiStyle for each kind of control, built from a few common colours.
 * A change to a style object reaches whatever is drawn with it afterwards.
 */
namespace scenelib;

/// <summary>The styles controls use when none is given. Change them to restyle every control.</summary>
public static class GuiSkin
{
    /// <summary>
    /// The colours must stay above the styles: static initializers run in textual order, so a style
    /// placed first would copy unset colours.
    /// </summary>
    private static readonly Color Panel = new(0.15f, 0.15f, 0.17f, 0.85f);
    private static readonly Color Control = new(0.3f, 0.3f, 0.34f, 1f);
    private static readonly Color ControlHover = new(0.38f, 0.38f, 0.43f, 1f);
    private static readonly Color ControlActive = new(0.22f, 0.4f, 0.62f, 1f);

    public static GuiStyle Label { get; set; } = new() { WordWrap = true };

    public static GuiStyle Box { get; set; } = new() { Background = Panel, Alignment = TextAnchor.UpperCenter, WordWrap = true };

    public static GuiStyle Button { get; set; } = new()
    {
        Background = Control, HoverBackground = ControlHover, ActiveBackground = ControlActive, Alignment = TextAnchor.MiddleCenter,
    };

    /// <summary>The toggle's check box; its label is drawn with <see cref="Label"/>.</summary>
    public static GuiStyle Toggle { get; set; } = new()
    {
        Background = Control, HoverBackground = ControlHover, OnBackground = ControlActive,
    };

    /// <summary>
    /// The active background marks keyboard focus here and wins over the hover one.
    /// </summary>
    public static GuiStyle TextField { get; set; } = new()
    {
        Background = new Color(0.1f, 0.1f, 0.12f, 1f), HoverBackground = new Color(0.14f, 0.14f, 0.16f, 1f),
        ActiveBackground = new Color(0.05f, 0.05f, 0.08f, 1f),
    };

    /// <summary>
    /// Without an active background, a selected cell keeps its on colour while pressed.
    /// </summary>
    public static GuiStyle SelectionGrid { get; set; } = new()
    {
        Background = Control, HoverBackground = ControlHover, OnBackground = ControlActive, Alignment = TextAnchor.MiddleCenter,
    };
}
