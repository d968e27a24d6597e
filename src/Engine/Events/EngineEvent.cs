/*
 * Calls parameterless listeners from the delegate list kept by the base class.
 */
namespace scenelib.Events;

/// <summary>An event without argument.</summary>
public class EngineEvent : EngineEventBase
{
    public void AddListener(EngineAction listener) => Add(listener);

    public void RemoveListener(EngineAction listener) => Remove(listener);

    public void Invoke()
    {
        foreach (var listener in Listeners())
        {
            // The cast relies on AddListener accepting only EngineAction.
            try { ((EngineAction)listener)(); }
            catch (Exception e) { Report(e); }
        }
    }
}
