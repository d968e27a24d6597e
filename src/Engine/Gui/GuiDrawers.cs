namespace scenelib;

/// <summary>The drawers registered in one world, in registration order.</summary>
internal sealed class GuiDrawers
{
    private readonly List<IGuiDrawer> _drawers = new();
    private IGuiDrawer[]? _snapshot;

    public void Add(IGuiDrawer drawer)
    {
        if (_drawers.Contains(drawer)) return;
        _drawers.Add(drawer);
        _snapshot = null;
    }

    public void Remove(IGuiDrawer drawer)
    {
        if (_drawers.Remove(drawer)) _snapshot = null;
    }

    /// <summary>The drawers as they stand; drawers added or removed during a pass count from the next one.</summary>
    public IGuiDrawer[] Snapshot() => _snapshot ??= _drawers.ToArray();
}
