using scenelib;

namespace ScriptBinding;

/// <summary>The registered component classes by script name, so scripts can name a component type as text ("Image").</summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new();

    internal static void Add(string name, Type type)
    {
        // The first class registered under a name keeps it (the engine's mesh-effect base before a package's of the same name).
        if (typeof(Component).IsAssignableFrom(type)) ByName.TryAdd(name, type);
    }

    public static Type Find(string? name) =>
        name != null && ByName.TryGetValue(name, out var type) ? type : throw new ArgumentException($"no component class named {name ?? "nil"}");
}
