/*
 * Gives the untyped listener list of the base class a two-argument signature.
 */
namespace scenelib.Events;

/// <summary>An event with two arguments.</summary>
public class EngineEvent<T0, T1> : EngineEventBase
{
    public void AddListener(EngineAction<T0, T1> listener) => Add(listener);

    /// <summary>
    /// Delegates match by target and method, so a new delegate over the same method works.
    /// </summary>
    public void RemoveListener(EngineAction<T0, T1> listener) => Remove(listener);

    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var listener in Listeners())
        {
            try { ((EngineAction<T0, T1>)listener)(arg0, arg1); }
            catch (Exception e) { Report(e); }
        }
    }
}
