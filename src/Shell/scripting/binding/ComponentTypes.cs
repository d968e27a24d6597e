using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding;

/// <summary>
/// The component classes a state knows by script name, so scripts can name a component type as text ("Image"): those
/// its binding registered and those it registers on first need. Each state has its own, complete from its binding on.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConditionalWeakTable<LuaVm, Dictionary<string, Type>> ByState = new();

    internal static void Add(LuaVm vm, string name, Type type)
    {
        // The first class registered under a name keeps it (the engine's mesh-effect base before a package's of the same name).
        if (typeof(Component).IsAssignableFrom(type)) ByState.GetOrCreateValue(vm).TryAdd(name, type);
    }

    public static Type Find(LuaVm vm, string? name) =>
        name != null && ByState.TryGetValue(vm, out var byName) && byName.TryGetValue(name, out var type)
            ? type
            : throw new ArgumentException($"no component class named {name ?? "nil"}");
}
