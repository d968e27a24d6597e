namespace scenelib;

/// <summary>The handlers of one stage of the frame, run in the order they were added; each failure is logged alone.</summary>
public sealed class FrameStage(string name)
{
    private readonly List<Action> _handlers = new();

    public void Add(Action handler) => _handlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void Remove(Action handler) => _handlers.Remove(handler);

    internal void Run()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { _handlers[i](); }
            catch (Exception e) { Log.Exception(e, $"Frame stage \"{name}\""); }
        }
    }
}
