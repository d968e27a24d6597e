namespace scenelib.EventSystems;

/// <summary>
/// Turns the frame's input into events on scene objects: the pointers (every touch; the mouse is touch 0, its right and
/// middle buttons are pointers of their own) and the selection with its navigation keys (arrows move, Return submits,
/// Escape cancels). The first enabled event system of the current world is the one that runs.
/// </summary>
public class EventSystem : UIBehaviour
{
    private readonly List<RaycastResult> _raycastScratch = new();
    private PointerInput? _pointers;
    private BaseEventData? _baseEventData;
    private AxisEventData? _axisEventData;
    private SceneObject? _currentSelected;
    private bool _selecting;

    /// <summary>The event system that runs in the current world, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var systems = PerWorld<Registry>.Current.Systems;
            return systems.Count > 0 ? systems[0] : null;
        }
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Selected when the event system starts.</summary>
    public SceneObject? FirstSelectedObject { get; set; }

    public SceneObject? CurrentSelectedObject => _currentSelected;

    /// <summary>True while a selection change is sending its deselect and select events.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Makes <paramref name="selected"/> the selection: the old one gets a deselect event, the new one a select event.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Error($"Selection of \"{(selected == null ? "nothing" : selected.Name)}\" was refused: a selection change is already running.");
            return;
        }
        if (selected == _currentSelected) return;
        eventData ??= BaseData();
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(_currentSelected, eventData, ExecuteEvents.DeselectHandler);
            _currentSelected = selected;
            ExecuteEvents.Execute(_currentSelected, eventData, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Every object under the pointer, topmost first, from all enabled raycasters.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var raycasters = PerWorld<RaycasterRegistry>.Current.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (raycaster != null && raycaster.IsActive()) raycaster.Raycast(eventData, raycastResults);
        }
        raycastResults.Sort(RaycastResultOrder.Instance);
    }

    /// <summary>Whether the pointer (any pointer for -1) is over an object that a raycaster hit.</summary>
    public bool IsPointerOverObject(int pointerId = -1) => _pointers != null && _pointers.IsOverObject(pointerId);

    protected override void OnEnable()
    {
        base.OnEnable();
        PerWorld<Registry>.Current.Systems.Add(this);
    }

    protected override void OnDisable()
    {
        _pointers?.ReleaseAll();
        PerWorld<Registry>.Current.Systems.Remove(this);
        base.OnDisable();
    }

    protected override void Start()
    {
        if (FirstSelectedObject != null && _currentSelected == null) SetSelectedObject(FirstSelectedObject);
    }

    protected override void Update()
    {
        if (Current != this) return;
        bool used = SendUpdateSelected();
        if (SendNavigationEvents && !used) used = SendMove();
        if (SendNavigationEvents && !used) SendSubmitOrCancel();
        (_pointers ??= new PointerInput(this)).Process();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _pointers = null;
        _baseEventData = null;
        _axisEventData = null;
        _currentSelected = null;
        _selecting = false;
    }

    internal RaycastResult FirstHit(PointerEventData eventData)
    {
        RaycastAll(eventData, _raycastScratch);
        var first = default(RaycastResult);
        foreach (var hit in _raycastScratch)
            if (hit.SceneObject != null) { first = hit; break; }
        _raycastScratch.Clear();
        return first;
    }

    internal BaseEventData BaseData()
    {
        _baseEventData ??= new BaseEventData(this);
        _baseEventData.Reset();
        return _baseEventData;
    }

    private bool SendUpdateSelected()
    {
        if (_currentSelected == null) return false;
        var data = BaseData();
        ExecuteEvents.Execute(_currentSelected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    private bool SendMove()
    {
        var direction = PressedDirection();
        if (direction == MoveDirection.None || _currentSelected == null) return false;
        _axisEventData ??= new AxisEventData(this);
        _axisEventData.Reset();
        _axisEventData.MoveDir = direction;
        _axisEventData.MoveVector = direction switch
        {
            MoveDirection.Left => new(-1, 0),
            MoveDirection.Right => new(1, 0),
            MoveDirection.Up => new(0, 1),
            _ => new(0, -1),
        };
        ExecuteEvents.Execute(_currentSelected, _axisEventData, ExecuteEvents.MoveHandler);
        return _axisEventData.Used;
    }

    private static MoveDirection PressedDirection()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow)) return MoveDirection.Left;
        if (Input.GetKeyDown(KeyCode.RightArrow)) return MoveDirection.Right;
        if (Input.GetKeyDown(KeyCode.UpArrow)) return MoveDirection.Up;
        if (Input.GetKeyDown(KeyCode.DownArrow)) return MoveDirection.Down;
        return MoveDirection.None;
    }

    private void SendSubmitOrCancel()
    {
        if (_currentSelected == null) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(_currentSelected, BaseData(), ExecuteEvents.SubmitHandler);
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(_currentSelected, BaseData(), ExecuteEvents.CancelHandler);
    }

    private sealed class Registry
    {
        public List<EventSystem> Systems { get; } = new();
    }
}
