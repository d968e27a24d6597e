using scenelib;

namespace Stagecraft.ListView;

/// <summary>
/// Marks an item object of a <see cref="ListView"/>: its template, the index it shows now (-1 while recycled), the
/// gap after it, and free slots for the script's own data.
/// </summary>
public sealed class ListViewItem : ScriptBehaviour
{
    private object? _userObjectData;

    /// <summary>The data index the item shows; -1 while it waits in the pool.</summary>
    public int ItemIndex { get; internal set; } = -1;

    public string TemplateName { get; internal set; } = "";

    public ListView? ParentListView { get; internal set; }

    /// <summary>Gap after the item along the scroll axis.</summary>
    public float Padding { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    public int UserIntData1 { get; set; }

    public int UserIntData2 { get; set; }

    public string? UserStringData1 { get; set; }

    /// <summary>Any value the script keeps with the item; setting it raises <see cref="UserObjectDataChanged"/>.</summary>
    public object? UserObjectData
    {
        get => _userObjectData;
        set
        {
            _userObjectData = value;
            UserObjectDataChanged?.Invoke(this, value!);
        }
    }

    /// <summary>Called with the item and its new value when <see cref="UserObjectData"/> is set.</summary>
    public Action<ListViewItem, object>? UserObjectDataChanged { get; set; }
}
