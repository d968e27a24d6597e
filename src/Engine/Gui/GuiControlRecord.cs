namespace scenelib;

/// <summary>
/// One control as the last immediate-mode pass showed it: <see cref="Text"/> is what was displayed (masked for a
/// password), <see cref="On"/> is a toggle's value or a grid cell's selection, <see cref="Focused"/> whether the
/// control had the keyboard, and <see cref="Caret"/> the caret index of a focused text field (-1 otherwise).
/// </summary>
public readonly record struct GuiControlRecord(GuiControlKind Kind, Rect Position, string Text, bool On, bool Focused, int Caret);
