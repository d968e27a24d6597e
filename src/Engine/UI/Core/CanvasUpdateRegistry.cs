/*
 * Collects canvas elements that need work and rebuilds them in batches when PerformUpdate runs.
 * The register methods only add to the current world's queues. PerformUpdate empties one queue at
 * a time into the shared Batch list and calls each element through the layout steps, then the
 * graphic steps. Requests made during a pass land in the emptied queue and are taken by a later
 * pass, or by the next PerformUpdate once the passes run out.
 */
namespace scenelib.UI;

/// <summary>
/// The queues of elements whose layout or mesh must be rebuilt before the next draw. Layouts rebuild first, parents
/// before children; then meshes. An element is queued at most once per queue. Each world has its own queues.
/// </summary>
public static class CanvasUpdateRegistry
{
    private sealed class Queues
    {
        public readonly ElementQueue Layout = new();
        public readonly ElementQueue Graphics = new();
    }

    /// <summary>
    /// Shared by both phases and by all worlds, so it must be empty again before the next TakeInto,
    /// which appends.
    /// </summary>
    private static readonly List<ICanvasElement> Batch = new();

    private static ElementQueue Layout => scenelib.EventSystems.PerWorld<Queues>.Current.Layout;
    private static ElementQueue Graphics => scenelib.EventSystems.PerWorld<Queues>.Current.Graphics;

    public static bool IsRebuildingLayout { get; private set; }
    public static bool IsRebuildingGraphics { get; private set; }

    /// <summary>
    /// Returns false if the element was already waiting in this queue.
    /// </summary>
    public static bool RegisterCanvasElementForLayoutRebuild(ICanvasElement element) => Layout.Add(element);

    public static bool RegisterCanvasElementForGraphicRebuild(ICanvasElement element) => Graphics.Add(element);

    /// <summary>
    /// Does not touch Batch: an element already taken into a running pass is skipped only once it
    /// reports itself destroyed.
    /// </summary>
    public static void UnregisterCanvasElementForRebuild(ICanvasElement element)
    {
        Layout.Remove(element);
        Graphics.Remove(element);
    }

    /// <summary>Runs the queued layout and mesh rebuilds. Exceptions of one element are logged and the rest go on.</summary>
    public static void PerformUpdate()
    {
        // A call made from inside a rebuild returns at once, since a nested run would alter Batch
        // while it is being enumerated.
        if (IsRebuildingLayout || IsRebuildingGraphics) return;
        var queues = scenelib.EventSystems.PerWorld<Queues>.Current;
        var layout = queues.Layout;
        var graphics = queues.Graphics;
        IsRebuildingLayout = true;
        try
        {
            // Layout may queue more layout (a fitter resizing a parent group); run until the queue settles.
            for (int pass = 0; pass < 8 && layout.Count > 0; pass++)
            {
                layout.TakeInto(Batch);
                Batch.Sort(ParentsFirst.Instance);
                // The whole batch finishes one step before any element starts the next, so a
                // child's Prelayout runs before its parent's Layout.
                for (var step = CanvasUpdate.Prelayout; step <= CanvasUpdate.PostLayout; step++)
                    foreach (var element in Batch) Run(element, step);
                foreach (var element in Batch) if (Usable(element)) Safe(element, static e => e.LayoutComplete());
                Batch.Clear();
            }
        }
        finally { IsRebuildingLayout = false; }

        IsRebuildingGraphics = true;
        try
        {
            // Graphics dirtied by the layout phase are already in this queue and rebuild in the
            // same call; layout requested from here on waits for the next call.
            for (int pass = 0; pass < 4 && graphics.Count > 0; pass++)
            {
                graphics.TakeInto(Batch);
                foreach (var element in Batch) Run(element, CanvasUpdate.PreRender);
                foreach (var element in Batch) Run(element, CanvasUpdate.LatePreRender);
                foreach (var element in Batch) if (Usable(element)) Safe(element, static e => e.GraphicUpdateComplete());
                Batch.Clear();
            }
        }
        finally { IsRebuildingGraphics = false; }
    }

    /// <summary>
    /// Asked again before every call, because an earlier element's rebuild may have destroyed this
    /// one.
    /// </summary>
    private static bool Usable(ICanvasElement element) => !element.IsDestroyed();

    private static void Run(ICanvasElement element, CanvasUpdate step)
    {
        if (!Usable(element)) return;
        try { element.Rebuild(step); }
        catch (Exception e) { Log.Exception(e, $"Rebuild of {element.GetType().Name} ({step})"); }
    }

    private static void Safe(ICanvasElement element, Action<ICanvasElement> action)
    {
        try { action(element); }
        catch (Exception e) { Log.Exception(e, $"Rebuild of {element.GetType().Name}"); }
    }

    private sealed class ElementQueue
    {
        private readonly List<ICanvasElement> _items = new();
        /// <summary>
        /// Mirrors _items for quick duplicate checks by reference, while the list keeps the order
        /// of registration; both must change together.
        /// </summary>
        private readonly HashSet<ICanvasElement> _set = new(ReferenceEqualityComparer.Instance);

        public int Count => _items.Count;

        public bool Add(ICanvasElement element)
        {
            if (!_set.Add(element)) return false;
            _items.Add(element);
            return true;
        }

        public void Remove(ICanvasElement element)
        {
            if (_set.Remove(element)) _items.Remove(element);
        }

        /// <summary>
        /// Clears the set as well, so an element can queue itself again while its batch is running.
        /// </summary>
        public void TakeInto(List<ICanvasElement> batch)
        {
            batch.AddRange(_items);
            _items.Clear();
            _set.Clear();
        }
    }

    private sealed class ParentsFirst : IComparer<ICanvasElement>
    {
        public static readonly ParentsFirst Instance = new();

        public int Compare(ICanvasElement? a, ICanvasElement? b) => Depth(a!).CompareTo(Depth(b!));

        private static int Depth(ICanvasElement e)
        {
            // Destroyed elements sort last without their transform being read.
            if (e.IsDestroyed()) return int.MaxValue;
            int depth = 0;
            // Counts ancestors: a root gives 0, its grandchild 2. Elements of equal depth come in
            // no fixed order, as List.Sort is unstable.
            for (var t = e.Transform.Parent; t != null; t = t.Parent) depth++;
            return depth;
        }
    }
}
