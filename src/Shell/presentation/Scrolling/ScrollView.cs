using System.Collections;
using System.Numerics;
using ScriptRuntime;

namespace scenelib.UI;

/// <summary>
/// A scrolling list of any number of items along one axis that keeps only as many item objects as the viewport shows
/// plus one line. Items are cells of equal size in lines of <see cref="FixedCount"/>; as lines leave and enter the
/// viewport their objects are reused, and the script function fills each object given a new index. The list can loop
/// (the indices wrap around endlessly), snap to the nearest line when it comes to rest, scroll to an index with an
/// eased animation, and scale items by their distance from the viewport's origin.
/// The content is anchored and pivoted at its top-left corner; item objects are children of it, centred on their cell.
/// </summary>
public partial class ScrollView : ScrollRect, ICanvasElement
{
    /// <summary>The index <see cref="ScrollTo"/> takes for "the nearest line".</summary>
    public const int NearestLine = int.MaxValue;

    private RectTransform? _prefab;
    private LuaFunctionRef? _luaFunction;
    private uint _numItems;
    private MotionType _motionType = MotionType.Vertical;
    private uint _fixedCount = 1;
    private bool _loop;
    private bool _isRebuild;
    private ScrollRenderEvent _onItemRender = new();

    private bool _hasInit;
    private int _totalLine;
    private int _maxInit;
    private int _startIdx;
    private int _endIdx;
    private int _curLine = int.MinValue;
    private readonly List<ItemInfo> _virtualItems = new();
    private readonly Dictionary<int, ItemInfo> _window = new();
    private readonly Queue<ItemInfo> _free = new();
    private AutoScrollState _autoScroll;
    private bool _updating;
    private readonly List<Action> _deferred = new();
    private bool _reportedNoCellSize;

    public ScrollView()
    {
        Vertical = true;
        Horizontal = false;
    }

    /// <summary>The item template; its object is hidden and copied for every item object.</summary>
    public RectTransform? Prefab
    {
        get => _prefab == null ? null : _prefab;
        set => _prefab = value;
    }

    public uint NumItems
    {
        get => _numItems;
        set => SetNumItems(value);
    }

    public MotionType Motion
    {
        get => _motionType;
        set
        {
            _motionType = value;
            Vertical = value == MotionType.Vertical;
            Horizontal = !Vertical;
        }
    }

    /// <summary>Room between the content's edges and the cells.</summary>
    public RectOffset Margin { get; set; } = new();

    /// <summary>Cells per line, across the scroll axis; never below 1.</summary>
    public uint FixedCount
    {
        get => _fixedCount;
        set => _fixedCount = Math.Max(1, value);
    }

    public Vector2 ItemSize { get; set; }

    /// <summary>The gap between cells (x) and between lines (y).</summary>
    public Vector2 Space { get; set; }

    /// <summary>Endless wrap-around of the indices; setting it is <see cref="SetLoop"/>, which makes the objects a loop needs.</summary>
    public bool Loop
    {
        get => _loop;
        set => SetLoop(value);
    }

    public bool AutoAttach { get; set; }

    public AttachSnap Snap { get; set; } = new(0.5f, 0.3f);

    /// <summary>Scales every item by <see cref="ScaleAnimation"/> of its distance from the viewport's origin over the view's size.</summary>
    public bool ScaleCurve { get; set; }

    public AnimationCurve ScaleAnimation { get; set; } = new(new Keyframe(0, 1), new Keyframe(1, 0.5f));

    public float HorizontalScrollbarSpacing { get; set; }

    public float VerticalScrollbarSpacing { get; set; }

    public ScrollRenderEvent OnItemRender
    {
        get => _onItemRender;
        set => _onItemRender = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The list has been built: its item objects exist.</summary>
    public bool HasInit => _hasInit;

    /// <summary>How many item objects the list keeps at most.</summary>
    public int MaxInit => _maxInit;

    /// <summary>The first line in view.</summary>
    public int CurrentLine => _curLine;

    public IReadOnlyList<ItemInfo> Items => _virtualItems;

    /// <summary>
    /// Sets the item count, the gap between cells and the function that fills an item object (called with the object
    /// and its data index); derives the cells per line and the margins that centre them from the sizes of the view and
    /// the template across the scroll axis. The list is built at the next layout pass.
    /// </summary>
    public void Initialized(uint count, Vector2 space, LuaFunctionRef? function)
    {
        if (_luaFunction is { } old && !ReferenceEquals(old, function)) old.Dispose();
        _luaFunction = function;
        SetNumItems(count);
        if (Viewport == null) Viewport = FindViewport();
        var prefab = Prefab;
        if (prefab != null)
        {
            // Lines run across the scroll axis: a vertical list's across its width, a horizontal list's down its height.
            int across = _motionType == MotionType.Vertical ? 0 : 1;
            float view = AxisOf(((RectTransform)Transform).Rect.Size, across);
            float cell = AxisOf(prefab.Rect.Size, across);
            float gap = AxisOf(space, across);
            // A template wider than the view still gets one cell a line; a template of no width derives nothing.
            if (cell + gap > 0)
            {
                FixedCount = (uint)Math.Max(1, MathF.Floor((view + gap) / (cell + gap)));
                int side = (int)((view - cell * FixedCount - gap * (FixedCount - 1)) / 2);
                if (across == 0) { Margin.Left = side; Margin.Right = side; }
                else { Margin.Top = side; Margin.Bottom = side; }
            }
            ItemSize = prefab.Rect.Size;
        }
        Space = space;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    /// <summary>A new item count; every item in view is announced again.</summary>
    public void ReBulid(uint count)
    {
        _isRebuild = true;
        SetNumItems(count);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    /// <summary>Builds the list again from its template, at once or, when the view is not ready yet, a frame later.</summary>
    public void ResetList()
    {
        if (Deferred(ResetList)) return;
        StartRoutine(BuildList());
    }

    /// <summary>Places the window again and fills every item in it anew, as after a language switch.</summary>
    public void RefreshList()
    {
        if (Deferred(RefreshList)) return;
        _isRebuild = true;
        UpdatePosition(true);
    }

    /// <summary>Scrolls, eased over <paramref name="duration"/> seconds of real time, to the line of <paramref name="index"/>; <see cref="NearestLine"/> means the nearest line.</summary>
    public void ScrollTo(int index, float duration)
    {
        StopMovement();
        _autoScroll = new AutoScrollState
        {
            Enable = true,
            Duration = duration,
            StartTime = Time.UnscaledTime,
            EndScrollPosition = CalculateClosestPosition(index),
        };
    }

    public void BackTop() => ScrollTo(0, 0);

    /// <summary>The viewport gives the room of a hidden scrollbar whose visibility expands the viewport back to itself.</summary>
    public void SetLayoutHorizontal() => ExpandViewport(0, VerticalScrollbar, VerticalScrollbarVisibility, VerticalScrollbarSpacing);

    public void SetLayoutVertical() => ExpandViewport(1, HorizontalScrollbar, HorizontalScrollbarVisibility, HorizontalScrollbarSpacing);

    public void SetPrefab(RectTransform? template)
    {
        if (Deferred(() => SetPrefab(template))) return;
        foreach (var item in _virtualItems)
        {
            item.transform.SceneObject.SetActive(false);
            Destroy(item.transform.SceneObject);
        }
        _virtualItems.Clear();
        _curLine = int.MinValue;
        Prefab = template;
        if (template == null) return;
        template.SceneObject.SetActive(false);
        ItemSize = template.SizeDelta;
    }

    /// <summary>Stores the count; once the list is built, makes the objects it needs, sizes the content and places the window.</summary>
    public void SetNumItems(uint num)
    {
        if (Deferred(() => SetNumItems(num))) return;
        _numItems = num;
        var content = Content;
        if (!_hasInit || content == null || Prefab == null || Viewport == null) return;
        int wanted = _loop ? _maxInit : (int)Math.Min(num, (uint)_maxInit);
        while (_virtualItems.Count < wanted) _virtualItems.Add(new ItemInfo(CreateItem()!));
        int lines = (int)Math.Ceiling((double)num / FixedCount);
        _totalLine = lines;
        int cells = (int)FixedCount;
        var size = ItemSize;
        var space = Space;
        var view = Viewport.Rect.Size;
        if (_motionType == MotionType.Vertical)
        {
            float width = MathF.Max(size.X * cells + Margin.Horizontal + space.X * Math.Clamp(cells - 1, 0, cells - 1), view.X);
            float height = size.Y * lines + Margin.Vertical + space.Y * Math.Max(0, lines - 1);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
        else
        {
            float height = MathF.Max(size.Y * cells + Margin.Vertical + space.Y * Math.Clamp(cells - 1, 0, cells - 1), view.Y);
            float width = size.X * lines + Margin.Horizontal + space.X * Math.Max(0, lines - 1);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
            content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
        UpdatePosition(true);
    }

    /// <summary>Switches the wrap-around; switching it on makes the objects a full window needs.</summary>
    public void SetLoop(bool isLoop)
    {
        if (Deferred(() => SetLoop(isLoop))) return;
        if (isLoop && _hasInit && Prefab != null && Content != null)
        {
            while (_virtualItems.Count < _maxInit) _virtualItems.Add(new ItemInfo(CreateItem()!));
        }
        _loop = isLoop;
        if (_hasInit) UpdatePosition(true);
    }

    /// <summary>A copy of the template under the content, at scale 1; none without a template.</summary>
    public RectTransform? CreateItem()
    {
        var prefab = Prefab;
        var content = Content;
        if (prefab == null || content == null) return null;
        var copy = Instantiate(prefab.SceneObject);
        copy.Transform.SetParent(content, true);
        copy.Transform.LocalScale = Vector3.One;
        return (RectTransform)copy.Transform;
    }

    /// <summary>
    /// The line at the viewport's leading edge moved by <paramref name="offset"/>: negative lines exist only when
    /// looping; a list with no cell size along its axis is always at line 0.
    /// </summary>
    public int GetLoopIndex(float offset)
    {
        var content = Content;
        float cell = GetCellSize(AxisIndex);
        if (content == null || cell <= 0) return 0;
        float v = MathF.Round(AxisValue(content.AnchoredPosition), MidpointRounding.ToEven) + offset;
        if (_motionType == MotionType.Vertical)
        {
            if (_loop) return (int)MathF.Floor(v / cell);
            return v < 0 ? 0 : (int)MathF.Floor(MathF.Max(0, v - Margin.Top) / cell);
        }
        if (_loop) return (int)MathF.Floor(-v / cell);
        return v >= 0 ? 0 : (int)MathF.Floor(MathF.Max(0, -v - Margin.Left) / cell);
    }

    /// <summary>Item size plus spacing along <paramref name="axis"/> (0 horizontal, 1 vertical).</summary>
    public float GetCellSize(int axis) => axis == 0 ? ItemSize.X + Space.X : ItemSize.Y + Space.Y;

    /// <summary>The viewport's length along the scroll axis.</summary>
    public float GetViewSize()
    {
        var viewport = Viewport;
        return viewport == null ? 0 : AxisValue(viewport.Rect.Size);
    }

    /// <summary>Wraps <paramref name="index"/> into 0..length - 1; an empty list gives 0.</summary>
    public static int GetLoopPosition(int index, int length)
    {
        if (length <= 0) return 0;
        if (index < 0) return (index + 1) % length + length - 1;
        if (index > length - 1) return index % length;
        return index;
    }

    /// <summary>
    /// The line to scroll to for a data index: its own line when not looping (within the list), and on a looping
    /// list the copy of its line reached the shorter way round from the current line.
    /// </summary>
    public int GetClosestLoopIndex(int index)
    {
        int line = index / (int)FixedCount;
        if (!_loop) return Math.Clamp(line, 0, Math.Max(0, _totalLine - 1));
        int length = _totalLine;
        int d = GetLoopPosition(line, length) - GetLoopPosition(_curLine, length);
        if (Math.Abs(d) > length / 2) d = (length - Math.Abs(d)) * (-d >= 0 ? 1 : -1);
        return _curLine + d;
    }

    /// <summary>The content position that puts the line of <paramref name="target"/> (or the nearest line) at the viewport's leading edge.</summary>
    public Vector2 CalculateClosestPosition(int target)
    {
        bool vertical = _motionType == MotionType.Vertical;
        int line = target == NearestLine
            ? GetLoopIndex(vertical ? GetCellSize(1) / 2 : -GetCellSize(0) / 2)
            : GetClosestLoopIndex(target);
        Vector2 position = vertical
            ? new(0, ItemSize.Y * line + Space.Y * (line - 1) + (_loop ? 0 : Margin.Top))
            : new(-(ItemSize.X * line + Space.X * (line - 1) + (_loop ? 0 : Margin.Left)), 0);
        if (_loop) return position;
        // A snap never rests past an edge: elastic edges would pull it back and snap again for ever.
        float range = MathF.Max(0, AxisValue(ContentSize) - GetViewSize());
        return vertical ? new(0, Math.Clamp(position.Y, 0, range)) : new(Math.Clamp(position.X, -range, 0), 0);
    }

    public static float EaseInOutCubic(float start, float end, float value)
    {
        float u = value * 2;
        float half = (end - start) / 2;
        if (u < 1) return half * u * u * u + start;
        u -= 2;
        return half * (u * u * u + 2) + start;
    }

    /// <summary>
    /// Recomputes the window of indices in view when its first line changed (or always, with
    /// <paramref name="forceRender"/>): objects whose index left it are reused for the indices that entered it.
    /// </summary>
    public void UpdatePosition(bool forceRender)
    {
        if (!_hasInit) return;
        int line = GetLoopIndex(0);
        if (line == _curLine && !forceRender) return;
        _updating = true;
        try
        {
            PlaceWindow(line, forceRender);
        }
        finally
        {
            _updating = false;
        }
        RunDeferred();
    }

    /// <summary>Calls the script function with the item's object and data index.</summary>
    internal void FillItem(ItemInfo item)
    {
        if (_luaFunction != null) _luaFunction.Call(item.transform.SceneObject, item.actualIndex);
    }

    private void PlaceWindow(int line, bool forceRender)
    {
        _curLine = line;
        int cells = (int)FixedCount;
        int count = (int)Math.Min(_numItems, int.MaxValue);
        _startIdx = cells * line;
        _endIdx = _startIdx + _maxInit;
        if (!_loop) _endIdx = Math.Min(_endIdx, count);
        _window.Clear();
        _free.Clear();
        foreach (var item in _virtualItems)
        {
            item.renderable = false;
            if (item.virtualIndex >= _startIdx && item.virtualIndex < _endIdx && _window.TryAdd(item.virtualIndex, item))
            {
                item.active = true;
                continue;
            }
            item.active = false;
            _free.Enqueue(item);
        }
        for (int i = _startIdx; i < _endIdx; i++)
        {
            if (_window.TryGetValue(i, out var kept))
            {
                kept.active = true;
                if (forceRender) kept.renderable = true;
                if (_isRebuild) kept.UpdateIndex(i, count, this);
                continue;
            }
            if (!_free.TryDequeue(out var item)) break;
            item.transform.AnchoredPosition = CellPosition(Floor(i, cells), i - Floor(i, cells) * cells);
            item.UpdateIndex(i, count, this);
            item.active = true;
            item.renderable = true;
        }
        _isRebuild = false;
        foreach (var item in _virtualItems)
        {
            var obj = item.transform.SceneObject;
            if (obj.ActiveSelf != item.active) obj.SetActive(item.active);
            if (item.renderable) _onItemRender.Invoke(item.actualIndex, item.transform);
            item.renderable = false;
        }
    }

    /// <summary>The centre of cell <paramref name="cell"/> of line <paramref name="line"/>, from the content's top-left corner.</summary>
    private Vector2 CellPosition(int line, int cell)
    {
        var size = ItemSize;
        var space = Space;
        if (_motionType == MotionType.Vertical)
        {
            float top = _loop ? 0 : Margin.Top;
            return new(Margin.Left + (cell + 0.5f) * size.X + cell * space.X, -(line + 0.5f) * size.Y - line * space.Y - top);
        }
        float left = _loop ? 0 : Margin.Left;
        return new((line + 0.5f) * size.X + line * space.X + left, -(cell + 0.5f) * size.Y - cell * space.Y - Margin.Top);
    }

    private static int Floor(int index, int divisor) => (int)Math.Floor((double)index / divisor);

    protected override void MoveFreely(RectTransform content, Vector2 offset, float dt)
    {
        if (_autoScroll.Enable)
        {
            float t = Math.Clamp((Time.UnscaledTime - _autoScroll.StartTime) / MathF.Max(_autoScroll.Duration, float.Epsilon), 0, 1);
            var end = _autoScroll.EndScrollPosition;
            var position = Vector2.Lerp(content.AnchoredPosition, end, EaseInOutCubic(0, 1, t));
            if (Vector2.Distance(position, end) <= 1 || t >= 1)
            {
                position = end;
                _autoScroll.Enable = false;
            }
            SetContentAnchoredPosition(position);
            return;
        }
        if (Dragging || !AutoAttach)
        {
            base.MoveFreely(content, offset, dt);
            return;
        }
        // Coming to rest, the list settles on a line instead of springing back or gliding to a stop.
        if (Movement == MovementType.Elastic && offset != Vector2.Zero)
        {
            ScrollTo(NearestLine, Snap.Duration);
            return;
        }
        var next = content.AnchoredPosition;
        if (!StepMotion(ref next, offset, dt)) return;
        if (Inertia && Velocity.Length() < Snap.VelocityThreshold) ScrollTo(NearestLine, Snap.Duration);
        else MoveWithinEdges(next);
    }

    protected override void OnContentMoved()
    {
        UpdatePosition(false);
        if (ScaleCurve) ApplyScaleCurve();
    }

    private void ApplyScaleCurve()
    {
        var viewport = Viewport;
        float viewSize = GetViewSize();
        // A collapsed viewport has no distances to scale by.
        if (viewport == null || viewSize <= 0) return;
        foreach (var item in _virtualItems)
        {
            if (!item.active) continue;
            var local = viewport.InverseTransformPoint(item.transform.Position);
            float d = _motionType == MotionType.Horizontal ? local.X : local.Y;
            float s = ScaleAnimation.Evaluate(MathF.Abs(d) / viewSize);
            item.transform.LocalScale = new Vector3(s, s, s);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_hasInit) CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnregisterCanvasElementForRebuild(this);
        _autoScroll.Enable = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        _luaFunction?.Dispose();
        _luaFunction = null;
        base.OnDestroy();
    }

    void ICanvasElement.Rebuild(CanvasUpdate executing) { }

    /// <summary>The list is built once a layout pass has given the viewport a size.</summary>
    void ICanvasElement.LayoutComplete()
    {
        var viewport = Viewport;
        if (_hasInit || !IsActiveAndEnabled || viewport == null) return;
        var size = viewport.Rect.Size;
        if (size.X > 0 && size.Y > 0) StartRoutine(BuildList());
    }

    void ICanvasElement.GraphicUpdateComplete() { }

    bool ICanvasElement.IsDestroyed() => !IsAlive;

    private IEnumerator BuildList()
    {
        if (_hasInit || Content == null || Prefab == null || Viewport == null) yield return null;
        var content = Content;
        var prefab = Prefab;
        if (content == null || prefab == null || Viewport == null) yield break;
        float cell = GetCellSize(AxisIndex);
        if (cell <= 0)
        {
            if (!_reportedNoCellSize) Log.Warning($"ScrollView \"{Name}\": the items have no size along the scroll axis; the list is not built");
            _reportedNoCellSize = true;
            yield break;
        }
        content.AnchorMin = new(0, 1);
        content.AnchorMax = new(0, 1);
        content.Pivot = new(0, 1);
        SetPrefab(prefab);
        cell = GetCellSize(AxisIndex);
        if (cell <= 0) yield break;
        _maxInit = (int)FixedCount * ((int)MathF.Ceiling(GetViewSize() / cell) + 1);
        var fitter = content.GetComponent<ContentSizeFitter>();
        if (fitter != null) fitter.Enabled = false;
        var group = content.GetComponent<LayoutGroup>();
        if (group != null) group.Enabled = false;
        _hasInit = true;
        SetNumItems(_numItems);
    }

    private RectTransform FindViewport()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.SceneObject.Name == "Viewport" && child is RectTransform rect) return rect;
        }
        return (RectTransform)Transform;
    }

    private void ExpandViewport(int axis, Scrollbar? bar, ScrollbarVisibility visibility, float spacing)
    {
        var viewport = Viewport;
        if (viewport == null || ReferenceEquals(viewport, Transform) || visibility != ScrollbarVisibility.AutoHideAndExpandViewport) return;
        float room = bar != null && bar.SceneObject.ActiveSelf ? AxisOf(((RectTransform)bar.Transform).Rect.Size, axis) + spacing : 0;
        var delta = viewport.SizeDelta;
        if (axis == 0) delta.X = -room;
        else delta.Y = -room;
        viewport.SizeDelta = delta;
    }

    /// <summary>A call that would change the item list while the window is being placed runs once the placing is done.</summary>
    private bool Deferred(Action call)
    {
        if (!_updating) return false;
        _deferred.Add(call);
        return true;
    }

    private void RunDeferred()
    {
        if (_deferred.Count == 0) return;
        var calls = _deferred.ToArray();
        _deferred.Clear();
        foreach (var call in calls) call();
    }

    private int AxisIndex => _motionType == MotionType.Vertical ? 1 : 0;

    private float AxisValue(Vector2 v) => AxisOf(v, AxisIndex);

    private static float AxisOf(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private Vector2 ContentSize => Content == null ? Vector2.Zero : Content.Rect.Size;
}
