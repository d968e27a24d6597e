namespace scenelib;

/// <summary>
/// Immediate-mode controls, called from <see cref="IGuiDrawer.OnGui"/>. Rectangles are screen pixels measured from the
/// top-left corner, y down: (x, y) is the control's top-left corner. Each call both draws the control and answers
/// this frame's input for it.
/// </summary>
public static class Gui
{
    /// <summary>Makes <paramref name="drawer"/> run in every pass of the current world (once, however often it is added).</summary>
    public static void AddDrawer(IGuiDrawer drawer) =>
        EventSystems.PerWorld<GuiDrawers>.Current.Add(drawer ?? throw new ArgumentNullException(nameof(drawer)));

    public static void RemoveDrawer(IGuiDrawer drawer) => EventSystems.PerWorld<GuiDrawers>.Current.Remove(drawer);

    public static void Label(Rect position, string text, GuiStyle? style = null) =>
        GuiPass.Running.Label(position, text ?? "", style ?? GuiSkin.Label);

    public static void Box(Rect position, string text, GuiStyle? style = null) =>
        GuiPass.Running.Box(position, text ?? "", style ?? GuiSkin.Box);

    /// <summary>True in the frame the control is released after a press that began on it.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null) =>
        GuiPass.Running.Button(position, text ?? "", style ?? GuiSkin.Button);

    /// <summary>Returns the value, flipped in the frame the toggle is clicked.</summary>
    public static bool Toggle(Rect position, bool value, string text, GuiStyle? style = null) =>
        GuiPass.Running.Toggle(position, value, text ?? "", style ?? GuiSkin.Toggle);

    /// <summary>Returns the text as edited this frame; <paramref name="maxLength"/> 0 or less means no limit.</summary>
    public static string TextField(Rect position, string text, int maxLength = 0, GuiStyle? style = null) =>
        GuiPass.Running.TextField(position, text, maxLength, null, style ?? GuiSkin.TextField);

    /// <summary>A text field that shows <paramref name="maskChar"/> for every character and never copies its text.</summary>
    public static string PasswordField(Rect position, string password, char maskChar, int maxLength = 0, GuiStyle? style = null) =>
        GuiPass.Running.TextField(position, password, maxLength, maskChar, style ?? GuiSkin.TextField);

    /// <summary>
    /// Buttons laid out in rows of <paramref name="columns"/> filling <paramref name="position"/>, the selected one shown
    /// on. Returns the index clicked this frame, or <paramref name="selected"/>.
    /// </summary>
    public static int SelectionGrid(Rect position, int selected, string[] texts, int columns, GuiStyle? style = null) =>
        GuiPass.Running.SelectionGrid(position, selected, texts, columns, style ?? GuiSkin.SelectionGrid);
}
