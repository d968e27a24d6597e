namespace scenelib;

/// <summary>
/// The component types templates may name, by type name. Each engine part registers its serializable components
/// here at start-up; the transform types are known from the start.
/// </summary>
public static class TemplateComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal) { ["Transform"] = typeof(Transform) };

    public static void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Registers a concrete component type under <paramref name="name"/> (its type name by default).</summary>
    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} is not a concrete component type with a parameterless constructor", nameof(type));
        name ??= type.Name;
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"template component name \"{name}\" is taken by {existing.FullName}");
            ByName[name] = type;
        }
    }

    public static Type? Find(string name)
    {
        lock (ByName) return ByName.GetValueOrDefault(name);
    }

    /// <summary>Every registered name with its type, for tools that describe or check templates.</summary>
    public static IReadOnlyList<KeyValuePair<string, Type>> All
    {
        get { lock (ByName) return ByName.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>The members a template may name on a component of <paramref name="componentType"/>, with their value types.</summary>
    public static IReadOnlyList<KeyValuePair<string, Type>> Fields(Type componentType) => TemplateMembers.All(componentType);
}
