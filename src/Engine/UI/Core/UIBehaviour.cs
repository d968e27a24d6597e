namespace scenelib.EventSystems;

/// <summary>
/// Base of the UI components: a behaviour that says whether it takes part in the UI, and is told about changes of its
/// rectangle, its parent and the canvas groups above it.
/// </summary>
public abstract class UIBehaviour : ScriptBehaviour, IRectDimensionsListener
{
    /// <summary>Whether the component is enabled on an object that is active in the hierarchy.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>True once the component has been destroyed or is being destroyed.</summary>
    public bool IsDestroyed() => !IsAlive || DestroyScheduled;

    /// <summary>Called when the rect transform's size changes, or an ancestor's does.</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Called when the object's parent changes.</summary>
    protected virtual void OnTransformParentChanged() { }

    /// <summary>Called by canvas groups above this object when their settings change.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    void IRectDimensionsListener.OnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();

    void IRectDimensionsListener.OnTransformParentChanged() => OnTransformParentChanged();
}
