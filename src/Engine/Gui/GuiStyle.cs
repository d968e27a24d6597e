namespace scenelib;

/// <summary>How an immediate-mode control looks. A null background draws none.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; } = 18;

    public Color TextColor { get; set; } = new(0.9f, 0.9f, 0.9f);

    public Color? Background { get; set; }

    /// <summary>Background while the pointer is over the control (falls back to <see cref="Background"/>).</summary>
    public Color? HoverBackground { get; set; }

    /// <summary>Background while the control is held down, or a text field has the keyboard.</summary>
    public Color? ActiveBackground { get; set; }

    /// <summary>Background of a toggle that is on, or of the selected grid cell.</summary>
    public Color? OnBackground { get; set; }

    /// <summary>Pixels between the control's edge and its text.</summary>
    public int Padding { get; set; } = 4;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleLeft;

    /// <summary>Break lines that are wider than the control (labels and boxes).</summary>
    public bool WordWrap { get; set; }

    internal Color? BackgroundFor(bool hover, bool active, bool on) =>
        active && ActiveBackground != null ? ActiveBackground
        : on && OnBackground != null ? OnBackground
        : hover && HoverBackground != null ? HoverBackground
        : Background;
}
