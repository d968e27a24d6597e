namespace scenelib.EventSystems;

/// <summary>
/// Finds the objects under a pointer for the event system. Raycasters with a higher <see cref="SortOrderPriority"/>
/// (then <see cref="RenderOrderPriority"/>) come first; equal ones count later-enabled raycasters as drawn later, on top.
/// </summary>
public abstract class BaseRaycaster : UIBehaviour
{
    /// <summary>Adds the hits at the pointer's position, topmost first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    public virtual int SortOrderPriority => int.MinValue;

    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>Order among raycasters of equal priority; a larger value is drawn later.</summary>
    internal int EnableSequence { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        var registry = PerWorld<RaycasterRegistry>.Current;
        EnableSequence = registry.NextSequence();
        registry.Raycasters.Add(this);
    }

    protected override void OnDisable()
    {
        PerWorld<RaycasterRegistry>.Current.Raycasters.Remove(this);
        base.OnDisable();
    }

    public override string ToString() => $"{Name} ({GetType().Name}, priority {SortOrderPriority}/{RenderOrderPriority})";
}
