/*
 * Drives a list view as a pager by plugging two callbacks into it: one supplies the item for an
 * index and lets a script fill it, the other reports to a script which page is nearest. InitView
 * must come first, since the list view, the item template and the page count are stored there and
 * the other public calls throw without it. The stored count bounds both callbacks, so it has to
 * match the count given to the list view.
 */
using scenelib;
using ScriptRuntime;
using Stagecraft.ListView;

/// <summary>
/// Turns a recycling list view into a snapping pager whose pages and page-indicator dots two script functions fill.
/// Inert until <see cref="InitView"/>; the component owns the function handles it stores.
/// </summary>
public sealed class PageView_Lua : ScriptBehaviour
{
    private ListView? _listView;
    private int listCount;
    private LuaFunctionRef? _dotLua;
    private LuaFunctionRef? _initLua;
    private SceneObject? m_original;

    public void InitView(ListView listView, SceneObject o, float mSmoothDumpRate, int mSnapVecThreshold, int count,
        LuaFunctionRef? initLua, LuaFunctionRef? dotLua)
    {
        ArgumentNullException.ThrowIfNull(listView);
        ArgumentNullException.ThrowIfNull(o);
        var initParam = new ListViewInitParam { SmoothDumpRate = mSmoothDumpRate, SnapVecThreshold = mSnapVecThreshold };
        Replace(ref _dotLua, dotLua);
        Replace(ref _initLua, initLua);
        _listView = listView;
        m_original = o;
        listCount = count;
        listView.OnSnapNearestChanged = (_, _) => UpdateDots();
        // ProvidePage reads the count, the template and the init function, so they are all stored
        // before the list view receives it.
        listView.InitListView(count, ProvidePage, initParam);
    }

    public void SetListItemCount(int count)
    {
        // Fetched before the count is stored, so a call made before InitView throws and leaves
        // listCount unchanged.
        var view = View;
        listCount = count;
        view.SetListItemCount(count, resetPos: true);
    }

    public void RefreshAllShownItem() => View.RefreshAllShownItem();

    public void MovePanelToItemIndex(int itemIndex, float offset) => View.MovePanelToItemIndex(itemIndex, offset);

    protected override void OnDestroy()
    {
        Replace(ref _dotLua, null);
        Replace(ref _initLua, null);
    }

    private ListView View => _listView ?? throw new InvalidOperationException("PageView_Lua has no list view yet: call InitView first");

    private ListViewItem? ProvidePage(ListView view, int index)
    {
        // With a count of 3 only indexes 0 to 2 get an item; null tells the list view there is
        // none.
        if (index < 0 || index >= listCount) return null;
        var item = view.NewListViewItem(m_original!.Name);
        if (_initLua != null && _initLua.IsAlive) _initLua.Call(item.Transform, index);
        return item;
    }

    private void UpdateDots()
    {
        var view = View;
        int nearest = view.CurSnapNearestItemIndex;
        if (nearest < 0 || nearest >= listCount) return;
        // With 3 pages and page 1 nearest, the script gets (false, 0), (true, 1), (false, 2). The
        // handle is tested on each pass because the script call before it may have released it.
        for (int i = 0; i < listCount; i++)
            if (_dotLua != null && _dotLua.IsAlive) _dotLua.Call(nearest == i, i);
        view.SetSnapTargetItemIndex(nearest, -1f);
    }

    private static void Replace(ref LuaFunctionRef? slot, LuaFunctionRef? value)
    {
        // Passing the handle already stored must not dispose it, or the slot would keep a dead
        // function.
        if (!ReferenceEquals(slot, value)) slot?.Dispose();
        slot = value;
    }
}
