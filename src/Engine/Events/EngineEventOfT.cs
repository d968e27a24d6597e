namespace scenelib.Events;

/// <summary>An event with one argument; widgets derive their value events from it.</summary>
public class EngineEvent<T0> : EngineEventBase
{
    public void AddListener(EngineAction<T0> listener) => Add(listener);

    public void RemoveListener(EngineAction<T0> listener) => Remove(listener);

    public void Invoke(T0 arg0)
    {
        foreach (var listener in Listeners())
        {
            try { ((EngineAction<T0>)listener)(arg0); }
            catch (Exception e) { Report(e); }
        }
    }
}
