/*
 * Tells which kind of control a GuiControlRecord describes.
 */
namespace scenelib;

public enum GuiControlKind
{
    Label,
    Box,
    Button,
    Toggle,
    TextField,
    PasswordField,
    SelectionGridCell,
}
