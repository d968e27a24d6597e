namespace scenelib.UI;

/// <summary>The enabled selectables of a world, for navigation.</summary>
internal sealed class SelectableRegistry
{
    public readonly List<Selectable> Selectables = new();

    public static SelectableRegistry Current => EventSystems.PerWorld<SelectableRegistry>.Current;
}
