using ScriptRuntime;

namespace ScriptHost;

/// <summary>Where a service keeps one script function: storing another releases the one it replaces.</summary>
internal static class LuaFunctionSlot
{
    public static void Replace(ref LuaFunctionRef? slot, LuaFunctionRef? next)
    {
        if (slot != null && !ReferenceEquals(slot, next)) slot.Dispose();
        slot = next;
    }

    public static void Release(ref LuaFunctionRef? slot)
    {
        slot?.Dispose();
        slot = null;
    }
}
