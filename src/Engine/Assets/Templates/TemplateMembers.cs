/*
 * Reflects over a component type once and keeps the result, so later template builds set members
 * through stored delegates. Find and All both go through Of, which takes the type's table from the
 * shared cache or has Collect make it. TemplateBuilder uses Find to match a field name from a
 * template, converts the value to ValueType and then calls Set.
 */
using System.Reflection;

namespace scenelib;

/// <summary>
/// The members of a component type that templates may set: public fields, public settable properties, and fields and
/// properties marked <see cref="TemplateFieldAttribute"/>, declared below the engine's component base classes. Looked up by exact name,
/// then ignoring case (so "percentText" also reaches a property PercentText).
/// </summary>
internal static class TemplateMembers
{
    internal sealed record Member(Type ValueType, Action<object, object?> Set);

    private static readonly Dictionary<Type, Dictionary<string, Member>> Cache = new();
    /// <summary>
    /// The climb through a component's base classes stops at the first of these, which keeps the
    /// members they declare out of a template's reach.
    /// </summary>
    private static readonly Type[] BaseTypes = [typeof(Component), typeof(Behaviour), typeof(ScriptBehaviour), typeof(Object), typeof(object)];

    public static Member? Find(Type componentType, string name)
    {
        var members = Of(componentType);
        if (members.TryGetValue(name, out var exact)) return exact;
        foreach (var (key, member) in members)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return member;
        return null;
    }

    public static IReadOnlyList<KeyValuePair<string, Type>> All(Type componentType) =>
        Of(componentType).Select(p => new KeyValuePair<string, Type>(p.Key, p.Value.ValueType)).ToArray();

    private static Dictionary<string, Member> Of(Type componentType)
    {
        // Collect fills a table before it is stored and nothing changes it afterwards, so callers
        // can go on reading it once the lock is released.
        lock (Cache)
        {
            if (!Cache.TryGetValue(componentType, out var members)) Cache[componentType] = members = Collect(componentType);
            return members;
        }
    }

    private static Dictionary<string, Member> Collect(Type type)
    {
        var result = new Dictionary<string, Member>(StringComparer.Ordinal);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && Array.IndexOf(BaseTypes, t) < 0; t = t.BaseType)
        {
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsInitOnly || f.IsLiteral || !(f.IsPublic || f.IsDefined(typeof(TemplateFieldAttribute)))) continue;
                // The walk starts at the most derived type, so when a derived class redeclares a
                // name, TryAdd keeps its member and drops the base's.
                result.TryAdd(f.Name, new Member(f.FieldType, f.SetValue));
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.SetMethod is not { } setter || p.GetIndexParameters().Length > 0) continue;
                if (!setter.IsPublic && !p.IsDefined(typeof(TemplateFieldAttribute))) continue;
                result.TryAdd(p.Name, new Member(p.PropertyType, p.SetValue));
            }
        }
        return result;
    }
}
