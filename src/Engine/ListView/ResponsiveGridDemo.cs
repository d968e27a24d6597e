using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Stagecraft.ListView;

/// <summary>
/// Fills the list view on its object, as a grid whose rows are as wide as the view, with <see cref="ItemCount"/> items
/// made from the template <see cref="TemplateName"/>; the first text under each item shows its number, counted from 1.
/// </summary>
public sealed class ResponsiveGridDemo : ScriptBehaviour
{
    public int ItemCount { get; set; } = 100;

    public string TemplateName { get; set; } = "ItemPrefab";

    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; } = new(10, 10);

    protected override void Start()
    {
        var list = GetComponent<ListView>() ?? throw new InvalidOperationException($"ResponsiveGridDemo on \"{SceneObject.Name}\" needs a ListView on the same object.");
        list.InitGridView(ItemCount, CellSize, Spacing, Item);
    }

    private ListViewItem Item(ListView list, int index)
    {
        var item = list.NewListViewItem(TemplateName);
        var label = item.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.TextValue = (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return item;
    }
}
