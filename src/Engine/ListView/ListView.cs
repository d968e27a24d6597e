using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Stagecraft.ListView;

/// <summary>
/// A scrolling list of any number of items that keeps item objects only for the items in view. It sits beside a
/// <see cref="ScrollRect"/> and lays the items out in its content, one after another (or, with
/// <see cref="InitGridView"/>, in rows of as many cells as the viewport's width holds, recounted when it changes).
/// Whenever an index comes into view the item provider is asked for it; the provider calls
/// <see cref="NewListViewItem"/>, which hands back an object of the named template, reused from those that left the
/// view. Items may differ in size along the scroll axis; sizes are learnt as items are made (until then an item is
/// taken to be as long as the last one measured). Optionally the list
/// snaps the item nearest its snap point into place once scrolling slows down.
/// </summary>
public sealed class ListView : ScriptBehaviour
{
    private Dictionary<string, Stack<ListViewItem>> _pools = new();
    private List<ListViewItem> _shown = new();
    // Measured size (with padding) per index; NaN until the item has been made once.
    private List<float> _sizes = new();
    private float _typicalSize;
    private ScrollRect? _scroll;
    private Func<ListView, int, ListViewItem?>? _provider;
    private ListViewInitParam _param = new();
    private int _count;
    private int _nearest = -1;
    private int _snapTarget = -1;
    private float _maxSnapSpeed = -1f;
    private float _snapVelocity;
    private bool _snapping;
    private Vector2? _cell;
    private Vector2 _spacing;
    private int _columns = 1;
    private bool _updating;

    public ListArrangement Arrangement { get; set; } = ListArrangement.TopToBottom;

    /// <summary>Templates that <see cref="NewListViewItem"/> finds by name (children of the content are found too).</summary>
    public List<RectTransform> ItemTemplates { get; private set; } = new();

    public bool ItemSnapEnable { get; set; }

    /// <summary>Where along the viewport (0 = top or left, 1 = bottom or right) items snap to.</summary>
    public float SnapViewportPivot { get; set; } = 0.5f;

    /// <summary>Which point of an item (0 = its top or left edge) is snapped to the viewport's snap point.</summary>
    public float SnapItemPivot { get; set; } = 0.5f;

    /// <summary>Called when the item nearest the snap point changes.</summary>
    public Action<ListView, ListViewItem>? OnSnapNearestChanged { get; set; }

    /// <summary>Called when a snap has brought its item into place.</summary>
    public Action<ListView, ListViewItem>? OnSnapItemFinished { get; set; }

    /// <summary>Called once for each item object made from a template, before it is first shown.</summary>
    public Action<ListView, ListViewItem>? OnItemCreated { get; set; }

    public bool IsInitialised => _provider != null;

    public int ItemCount => _count;

    public int ShownItemCount => _shown.Count;

    /// <summary>Item objects made so far, shown or waiting for reuse.</summary>
    public int CreatedItemCount { get; private set; }

    /// <summary>The index of the item nearest the snap point, -1 before the first layout.</summary>
    public int CurSnapNearestItemIndex => _nearest;

    /// <summary>Cells per row in grid mode (1 for a plain list).</summary>
    public int GridColumns => _columns;

    public ScrollRect ScrollRect => _scroll ?? throw new InvalidOperationException("The list view has not been initialised.");

    private bool Vertical => Arrangement == ListArrangement.TopToBottom || _cell != null;

    private RectTransform Content => ScrollRect.Content ?? throw new InvalidOperationException($"The scroll rect of \"{Name}\" has no content.");

    public void InitListView(int itemTotalCount, Func<ListView, int, ListViewItem?> onGetItemByIndex, ListViewInitParam? initParam = null)
    {
        _cell = null;
        Init(itemTotalCount, onGetItemByIndex, initParam);
    }

    /// <summary>A grid of <paramref name="cellSize"/> cells with <paramref name="spacing"/> between them, scrolling vertically.</summary>
    public void InitGridView(int itemTotalCount, Vector2 cellSize, Vector2 spacing, Func<ListView, int, ListViewItem?> onGetItemByIndex, ListViewInitParam? initParam = null)
    {
        if (!(cellSize.X > 0) || !(cellSize.Y > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Grid cells need a positive size.");
        _cell = cellSize;
        _spacing = Vector2.Max(spacing, Vector2.Zero);
        Init(itemTotalCount, onGetItemByIndex, initParam);
    }

    private void Init(int count, Func<ListView, int, ListViewItem?> provider, ListViewInitParam? initParam)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _scroll = GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"The list view on \"{Name}\" needs a scroll rect on the same object.");
        _param = initParam ?? new ListViewInitParam();
        _typicalSize = _param.ItemDefaultSize;
        _provider = provider;
        RecycleAll();
        var content = Content;
        if (Vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
        }
        content.AnchoredPosition = Vector2.Zero;
        SetCount(count);
        Refresh();
    }

    /// <summary>Changes the number of items; every shown item is asked for again.</summary>
    public void SetListItemCount(int itemCount, bool resetPos = true)
    {
        ThrowIfNotInitialised();
        ArgumentOutOfRangeException.ThrowIfNegative(itemCount);
        SetCount(itemCount);
        if (resetPos) SetOffset(0f);
        RecycleAll();
        Refresh();
    }

    /// <summary>An object of the named template: one that left the view, or a new one.</summary>
    public ListViewItem NewListViewItem(string templateName)
    {
        ThrowIfNotInitialised();
        if (_pools.TryGetValue(templateName, out var pool) && pool.Count > 0) return pool.Pop();
        var template = FindTemplate(templateName)
            ?? throw new ArgumentException($"The list view on \"{Name}\" has no item template named \"{templateName}\".", nameof(templateName));
        var copy = Instantiate(template.SceneObject, Content);
        copy.Name = templateName;
        var item = copy.GetComponent<ListViewItem>() ?? copy.AddComponent<ListViewItem>();
        item.TemplateName = templateName;
        item.ParentListView = this;
        CreatedItemCount++;
        OnItemCreated?.Invoke(this, item);
        return item;
    }

    /// <summary>Asks the provider again for every shown item.</summary>
    public void RefreshAllShownItem()
    {
        ThrowIfNotInitialised();
        RecycleAll();
        Refresh();
    }

    public void RefreshItemByItemIndex(int itemIndex)
    {
        ThrowIfNotInitialised();
        var shown = GetShownItemByItemIndex(itemIndex);
        if (shown == null) return;
        _shown.Remove(shown);
        Recycle(shown);
        Refresh();
    }

    /// <summary>Scrolls so that item <paramref name="itemIndex"/> starts <paramref name="offset"/> units into the viewport.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset)
    {
        ThrowIfNotInitialised();
        if (_count == 0) return;
        itemIndex = Math.Clamp(itemIndex, 0, _count - 1);
        ScrollRect.StopMovement();
        _snapping = false;
        _snapTarget = -1;
        SetOffset(Math.Clamp(StartOf(itemIndex) - offset, 0f, MaxOffset()));
        RecycleAll();
        Refresh();
    }

    /// <summary>Snaps to item <paramref name="itemIndex"/>, at most <paramref name="maxSnapSpeed"/> units per second (below 0: no limit).</summary>
    public void SetSnapTargetItemIndex(int itemIndex, float maxSnapSpeed = -1f)
    {
        ThrowIfNotInitialised();
        _snapTarget = _count == 0 ? -1 : Math.Clamp(itemIndex, 0, _count - 1);
        _maxSnapSpeed = maxSnapSpeed;
    }

    public void ClearSnapData()
    {
        _snapTarget = -1;
        _snapping = false;
        _snapVelocity = 0f;
    }

    public ListViewItem GetShownItemByIndex(int index) => _shown[index];

    public ListViewItem? GetShownItemByItemIndex(int itemIndex)
    {
        foreach (var item in _shown)
            if (item.ItemIndex == itemIndex) return item;
        return null;
    }

    protected override void LateUpdate()
    {
        if (!IsInitialised || _scroll == null || _scroll.Content == null) return;
        Refresh();
        Snap(scenelib.Time.UnscaledDeltaTime);
    }

    private void ThrowIfNotInitialised()
    {
        if (!IsInitialised) throw new InvalidOperationException($"The list view on \"{Name}\" is used before InitListView.");
    }

    private RectTransform? FindTemplate(string name)
    {
        foreach (var t in ItemTemplates)
            if (t != null && t.Name == name) return t;
        return Content.Find(name) as RectTransform;
    }

    private void SetCount(int count)
    {
        _count = count;
        if (_sizes.Count > count) _sizes.RemoveRange(count, _sizes.Count - count);
        while (_sizes.Count < count) _sizes.Add(float.NaN);
    }

    private float ViewLength
    {
        get
        {
            var r = ScrollRect.ViewRect.Rect;
            return Vertical ? r.Height : r.Width;
        }
    }

    /// <summary>How far the content has scrolled from its start, along the axis.</summary>
    private float Offset => Vertical ? Content.AnchoredPosition.Y : -Content.AnchoredPosition.X;

    private void SetOffset(float offset)
    {
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = Vertical ? p with { Y = offset } : p with { X = -offset };
    }

    private float TotalLength()
    {
        if (_cell is { } cell)
        {
            int rows = (_count + _columns - 1) / _columns;
            return rows == 0 ? 0f : rows * cell.Y + (rows - 1) * _spacing.Y;
        }
        float total = 0f;
        for (int i = 0; i < _count; i++) total += SizeAt(i);
        return total;
    }

    private float MaxOffset() => MathF.Max(0f, TotalLength() - ViewLength);

    private float StartOf(int index)
    {
        if (_cell is { } cell) return index / _columns * (cell.Y + _spacing.Y);
        float start = 0f;
        for (int i = 0; i < index; i++) start += SizeAt(i);
        return start;
    }

    /// <summary>An item's size with padding; items not made yet are taken to be like the last one measured.</summary>
    private float SizeAt(int index) => float.IsNaN(_sizes[index]) ? _typicalSize : _sizes[index];

    /// <summary>The item's own length along the axis (its padding left out).</summary>
    private float LengthOf(int index) => _cell is { } cell ? cell.Y : SizeAt(index) - PaddingOf(index);

    private float PaddingOf(int index)
    {
        var shown = GetShownItemByItemIndex(index);
        return shown == null ? 0f : shown.Padding;
    }

    /// <summary>Brings the shown items in line with the scroll position: items out of view go back to their pools first.</summary>
    private void Refresh()
    {
        if (_updating) return;
        _updating = true;
        try
        {
            UpdateColumns();
            SetContentLength();
            VisibleRange(out int first, out int last);
            for (int i = _shown.Count - 1; i >= 0; i--)
            {
                var item = _shown[i];
                if (item == null) { _shown.RemoveAt(i); continue; }
                if (item.ItemIndex < first || item.ItemIndex > last) { _shown.RemoveAt(i); Recycle(item); }
            }
            for (int index = first; index <= last && index < _count; index++)
            {
                if (GetShownItemByItemIndex(index) != null) continue;
                var item = Fetch(index);
                if (item == null) continue;
                int at = 0;
                while (at < _shown.Count && _shown[at].ItemIndex < index) at++;
                _shown.Insert(at, item);
                if (_cell == null)
                {
                    float size = (Vertical ? item.RectTransform.Rect.Height : item.RectTransform.Rect.Width) + item.Padding;
                    if (size != _sizes[index])
                    {
                        _sizes[index] = size;
                        _typicalSize = size;
                        SetContentLength();
                        VisibleRange(out first, out last);
                    }
                }
            }
            // Sizes learnt above may have pushed items out of view.
            for (int i = _shown.Count - 1; i >= 0; i--)
            {
                var item = _shown[i];
                if (item.ItemIndex < first || item.ItemIndex > last) { _shown.RemoveAt(i); Recycle(item); }
            }
            foreach (var item in _shown) Place(item);
        }
        finally { _updating = false; }
    }

    private void UpdateColumns()
    {
        if (_cell is not { } cell) { _columns = 1; return; }
        float width = ScrollRect.ViewRect.Rect.Width;
        int columns = Math.Max(1, (int)MathF.Floor((width + _spacing.X) / (cell.X + _spacing.X)));
        if (columns == _columns) return;
        // The viewport changed width: the grid reflows and every cell is placed again.
        _columns = columns;
        RecycleAll();
    }

    private void SetContentLength()
    {
        var content = Content;
        float total = TotalLength();
        content.SizeDelta = Vertical ? new Vector2(0f, total) : new Vector2(total, 0f);
    }

    private void VisibleRange(out int first, out int last)
    {
        first = 0;
        last = -1;
        if (_count == 0) return;
        float offset = Offset, view = ViewLength, end = offset + view;
        if (_cell is { } cell)
        {
            float row = cell.Y + _spacing.Y;
            int firstRow = Math.Max(0, (int)MathF.Floor((offset + _spacing.Y) / row));
            int lastRow = Math.Max(firstRow, (int)MathF.Ceiling(end / row) - 1);
            first = Math.Min(firstRow * _columns, _count - 1);
            last = Math.Min((lastRow + 1) * _columns - 1, _count - 1);
            return;
        }
        float start = 0f;
        first = -1;
        for (int i = 0; i < _count; i++)
        {
            float size = SizeAt(i);
            if (first < 0 && start + size > offset) first = i;
            if (start >= end) break;
            last = i;
            start += size;
        }
        if (first < 0) { first = _count - 1; last = _count - 1; }
        last = Math.Max(last, first);
    }

    private ListViewItem? Fetch(int index)
    {
        var item = _provider!(this, index);
        if (item == null) return null;
        if (item.ParentListView != this) throw new InvalidOperationException($"The item provider of \"{Name}\" returned an item that NewListViewItem did not make.");
        item.ItemIndex = index;
        var rt = item.RectTransform;
        if (Vertical && _cell == null) { rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1); rt.Pivot = new Vector2(0.5f, 1); }
        else if (_cell != null) { rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1); rt.Pivot = new Vector2(0, 1); }
        else { rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f); rt.Pivot = new Vector2(0, 0.5f); }
        if (!item.SceneObject.ActiveSelf) item.SceneObject.SetActive(true);
        return item;
    }

    private void Place(ListViewItem item)
    {
        int index = item.ItemIndex;
        var rt = item.RectTransform;
        if (_cell is { } cell)
        {
            int column = index % _columns;
            float used = _columns * cell.X + (_columns - 1) * _spacing.X;
            float margin = MathF.Max(0f, (ScrollRect.ViewRect.Rect.Width - used) / 2f);
            rt.AnchoredPosition = new Vector2(margin + column * (cell.X + _spacing.X), -StartOf(index));
            rt.SizeDelta = cell;
        }
        else rt.AnchoredPosition = Vertical ? new Vector2(0, -StartOf(index)) : new Vector2(StartOf(index), 0);
    }

    private void Recycle(ListViewItem item)
    {
        item.ItemIndex = -1;
        if (item.SceneObject.ActiveSelf) item.SceneObject.SetActive(false);
        if (!_pools.TryGetValue(item.TemplateName, out var pool)) _pools[item.TemplateName] = pool = new Stack<ListViewItem>();
        pool.Push(item);
    }

    private void RecycleAll()
    {
        foreach (var item in _shown)
            if (item != null) Recycle(item);
        _shown.Clear();
    }

    private void Snap(float dt)
    {
        if (!ItemSnapEnable || _shown.Count == 0 || _scroll == null) return;
        float offset = Offset, view = ViewLength;
        float point = offset + view * SnapViewportPivot;
        ListViewItem? nearest = null;
        float best = float.MaxValue;
        foreach (var item in _shown)
        {
            float d = MathF.Abs(StartOf(item.ItemIndex) + LengthOf(item.ItemIndex) * SnapItemPivot - point);
            if (d < best) { best = d; nearest = item; }
        }
        if (nearest != null && nearest.ItemIndex != _nearest)
        {
            _nearest = nearest.ItemIndex;
            OnSnapNearestChanged?.Invoke(this, nearest);
        }
        if (_scroll.Dragging) { _snapping = false; _snapTarget = -1; return; }
        var velocity = _scroll.Velocity;
        float speed = MathF.Abs(Vertical ? velocity.Y : velocity.X);
        if (_snapTarget < 0 && speed >= _param.SnapVecThreshold) return;
        int target = _snapTarget >= 0 ? _snapTarget : _nearest;
        if (target < 0) return;
        float goal = Math.Clamp(StartOf(target) + LengthOf(target) * SnapItemPivot - view * SnapViewportPivot, 0f, MaxOffset());
        if (MathF.Abs(goal - offset) <= _param.SnapFinishThreshold)
        {
            if (offset != goal) SetOffset(goal);
            if (_snapping || _snapTarget >= 0)
            {
                _snapping = false;
                _snapTarget = -1;
                _snapVelocity = 0f;
                Refresh();
                var done = GetShownItemByItemIndex(target);
                if (done != null) OnSnapItemFinished?.Invoke(this, done);
            }
            return;
        }
        _snapping = true;
        _scroll.StopMovement();
        float next = Smoothing.Damp(offset, goal, ref _snapVelocity, _param.SmoothDumpRate, dt);
        if (_maxSnapSpeed >= 0f) next = offset + Math.Clamp(next - offset, -_maxSnapSpeed * dt, _maxSnapSpeed * dt);
        SetOffset(next);
        Refresh();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _pools = new();
        _shown = new();
        _sizes = new();
        ItemTemplates = new List<RectTransform>(ItemTemplates);
        _provider = null;
        _scroll = null;
        CreatedItemCount = 0;
    }
}
