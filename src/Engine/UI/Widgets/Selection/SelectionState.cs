namespace scenelib.UI;

/// <summary>What a selectable shows: the first that applies of disabled, pressed, selected, highlighted, normal.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
