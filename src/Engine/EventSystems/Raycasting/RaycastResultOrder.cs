/*
 * Sorts hits from several raycasters into one list, each test deciding only when those before it
 * tie.
 */
namespace scenelib.EventSystems;

/// <summary>Topmost first: by raycaster priority, then for hits of one raycaster by depth, distance and list position.</summary>
internal sealed class RaycastResultOrder : IComparer<RaycastResult>
{
    public static readonly RaycastResultOrder Instance = new();

    public int Compare(RaycastResult a, RaycastResult b)
    {
        var ma = a.Module!;
        var mb = b.Module!;
        if (!ReferenceEquals(ma, mb))
        {
            // Swapped operands put larger values first: priorities 5 for a and 2 for b compare 2
            // with 5, negative, so a leads.
            if (ma.SortOrderPriority != mb.SortOrderPriority) return mb.SortOrderPriority.CompareTo(ma.SortOrderPriority);
            if (ma.RenderOrderPriority != mb.RenderOrderPriority) return mb.RenderOrderPriority.CompareTo(ma.RenderOrderPriority);
            return mb.EnableSequence.CompareTo(ma.EnableSequence);
        }
        if (a.SortingLayer != b.SortingLayer) return b.SortingLayer.CompareTo(a.SortingLayer);
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        // Not swapped, unlike the tests above: the nearer hit leads, then the lower index.
        if (a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
        return a.Index.CompareTo(b.Index);
    }
}
