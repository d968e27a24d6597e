/*
 * Scans modules by reflection once, in the constructor, and keeps the types that pass Matches for
 * Results to hand out.
 */
using System.Reflection;
using Framework.Logging;

namespace Framework.Utils;

/// <summary>Lists, at construction, the types of one or all loaded modules that carry an attribute and optionally implement an interface.</summary>
public sealed class ClassEnumerator
{
    private readonly Type _attributeType;
    private readonly Type? _interfaceType;
    private readonly List<Type> _results = new();

    public ClassEnumerator(Type attributeType, Type? interfaceType, Assembly assembly,
        bool ignoreAbstract = true, bool inheritAttribute = false, bool crossAssembly = false)
    {
        _attributeType = attributeType;
        _interfaceType = interfaceType;
        // One try spans the whole scan, so a module whose types cannot be listed ends it; matches
        // added earlier stay in the list.
        try
        {
            // With crossAssembly set, the assembly argument is not used.
            var modules = crossAssembly ? AssemblyUtil.GetLoadedAssemblies() : [assembly];
            foreach (var module in modules)
                foreach (var type in module.GetTypes())
                    if (Matches(type, ignoreAbstract, inheritAttribute)) _results.Add(type);
        }
        catch (Exception e)
        {
            DebugHelper.Assert(false, "Error in enumerate classes :" + e.Message);
        }
    }

    /// <summary>
    /// Hands out the internal list itself, so a caller's changes show to later readers.
    /// </summary>
    public List<Type> Results => _results;

    /// <summary>
    /// Interfaces and static classes also count as abstract, so ignoreAbstract drops them too.
    /// </summary>
    private bool Matches(Type type, bool ignoreAbstract, bool inheritAttribute) =>
        (_interfaceType == null || _interfaceType.IsAssignableFrom(type))
        && (!ignoreAbstract || !type.IsAbstract)
        && type.IsDefined(_attributeType, inheritAttribute);
}
