/*
 * Works out by reflection which scheduled hooks a behaviour type overrides and returns them as
 * flags. Of scans a type on first request and then answers from a thread-safe cache. Hooks are
 * looked up by name and parameter types, so these strings must match the ScriptBehaviour methods;
 * a mismatch silently leaves the flag unset.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace scenelib;

/// <summary>Which scheduled hooks a behaviour type overrides; found once per type so idle hooks cost nothing per frame.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Focus = 8,
    Quit = 16,
}

internal static class HookScan
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask Of(Type type) => Cache.GetOrAdd(type, Scan);

    private static HookMask Scan(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Update", Type.EmptyTypes)) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) mask |= HookMask.LateUpdate;
        if (Overrides(type, "FixedUpdate", Type.EmptyTypes)) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "OnApplicationFocus", [typeof(bool)])) mask |= HookMask.Focus;
        if (Overrides(type, "OnApplicationQuit", Type.EmptyTypes)) mask |= HookMask.Quit;
        return mask;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        // Overrides inherited from an intermediate class count too, while a method that merely
        // hides the hook with "new" is its own base definition and does not.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour) && method.DeclaringType != typeof(ScriptBehaviour);
    }
}
