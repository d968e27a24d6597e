namespace scenelib.UI;

/// <summary>
/// Rebuilds the layout under one root: element sizes bottom-up (children first), then controllers top-down, widths
/// before heights. A change anywhere marks the topmost enclosing layout group as the root to rebuild.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> Pending = new(ReferenceEqualityComparer.Instance);
    private static readonly Stack<LayoutRebuilder> Pool = new();

    private RectTransform _root = null!;

    public Transform Transform => _root;

    /// <summary>Lays out everything under <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null) return;
        Rebuild(root);
    }

    /// <summary>Queues the layout containing <paramref name="rect"/> for the next canvas update.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect == null || !rect.IsAlive) return;
        var root = rect;
        // Climb while the parent lays out its children; the rebuild must start above everything the change can move.
        for (var parent = rect.Parent as RectTransform; parent != null && HasActive<ILayoutGroup>(parent); parent = parent.Parent as RectTransform)
            root = parent;
        if (ReferenceEquals(root, rect) && !HasActive<ILayoutController>(root)) return;
        if (Pending.ContainsKey(root)) return;
        var rebuilder = Pool.Count > 0 ? Pool.Pop() : new LayoutRebuilder();
        rebuilder._root = root;
        if (CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(rebuilder)) Pending[root] = rebuilder;
        else Pool.Push(rebuilder);
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.Layout) Rebuild(_root);
    }

    public void LayoutComplete()
    {
        Pending.Remove(_root);
        _root = null!;
        Pool.Push(this);
    }

    public void GraphicUpdateComplete() { }

    public bool IsDestroyed()
    {
        if (_root != null && _root.IsAlive) return false;
        // A root destroyed while queued: drop the entry, or it would be found pending forever.
        foreach (var pair in Pending)
            if (ReferenceEquals(pair.Value, this)) { Pending.Remove(pair.Key); break; }
        return true;
    }

    private static void Rebuild(RectTransform root)
    {
        CalculateInputs(root, horizontal: true);
        Control(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        Control(root, horizontal: false);
        RectTransform.RaiseDrivenPropertiesReapplied(root);
    }

    private static void CalculateInputs(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        // Without elements or a group here nothing above depends on this subtree; controllers below are their own roots.
        if (!HasActive<ILayoutElement>(rect) && !HasActive<ILayoutGroup>(rect)) return;
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) CalculateInputs(child, horizontal);
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement e && components[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy || !HasActive<ILayoutController>(rect)) return;
        var components = rect.SceneObject.Components;
        // Self controllers first: a group places its children inside its own size once that is settled.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                if (horizontal) c.SetLayoutHorizontal();
                else c.SetLayoutVertical();
            }
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) Control(child, horizontal);
    }

    private static bool HasActive<T>(RectTransform rect) where T : class
    {
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsAlive && components[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }
}
