namespace scenelib.EventSystems;

/// <summary>
/// Sends one kind of event to the components of an object that handle it. Only enabled behaviours on active objects
/// receive events; a handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IMoveHandler> MoveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, d) => h.OnCancel(d);

    // Handlers may send further events while they run, so each send takes its own list.
    private static readonly Stack<List<Component>> ListPool = new();

    /// <summary>Sends the event to every handling component of <paramref name="target"/>. True when at least one got it.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null) return false;
        var handlers = ListPool.Count > 0 ? ListPool.Pop() : new List<Component>();
        try
        {
            CollectHandlers<T>(target, handlers);
            foreach (var component in handlers)
            {
                if (!IsReceiving(component)) continue; // switched off by an earlier handler of this send
                try { function((T)(object)component, eventData); }
                catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {component.GetType().Name} on \"{component.Name}\""); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            ListPool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the first object, from <paramref name="root"/> up through its parents, that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The first object, from <paramref name="root"/> up through its parents, with a component that handles the event.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        for (var t = root.Transform; t != null; t = t.Parent)
            if (CanHandleEvent<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (target == null) return false;
        foreach (var component in target.Components)
            if (component is T && IsReceiving(component)) return true;
        return false;
    }

    private static void CollectHandlers<T>(SceneObject target, List<Component> result) where T : class, IEventSystemHandler
    {
        foreach (var component in target.Components)
            if (component is T && IsReceiving(component)) result.Add(component);
    }

    private static bool IsReceiving(Component component) =>
        component.IsAlive && (component is Behaviour b ? b.IsActiveAndEnabled : component.SceneObject.ActiveInHierarchy);
}
