namespace scenelib;

/// <summary>Raises an engine callback: every handler runs even when one before it throws; failures are logged.</summary>
internal static class EngineCallbacks
{
    public static void Raise<T>(T? handlers, Action<T> invoke, string where) where T : Delegate
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { invoke((T)handler); }
            catch (Exception e) { Log.Exception(e, where); }
        }
    }
}
