using System.Globalization;
using System.Reflection;

namespace Framework.Utils;

/// <summary>Creates objects from types, finds types by name among the loaded modules, converts loose values, fetches members.</summary>
public static class ReflectionUtil
{
    private const string MissingTypeMessage = "反射不到传进来的类Type";

    private static readonly Assembly OwnModule = typeof(ReflectionUtil).Assembly;
    private static readonly Assembly CoreLibrary = typeof(object).Assembly;

    public static object CreateInstance(Type? t)
    {
        if (t == null) throw new NullReferenceException(MissingTypeMessage);
        return Activator.CreateInstance(t)!;
    }

    public static object CreateInstance(Type? t, object?[]? args)
    {
        if (t == null) throw new NullReferenceException(MissingTypeMessage);
        return Activator.CreateInstance(t, args)!;
    }

    /// <summary>
    /// The type of that full name: first in this application's own module, then in the core library, then in each loaded
    /// module in turn. Module-qualified names (also of generic arguments) resolve only against modules already loaded:
    /// a lookup never loads code. Null for an empty name; <see cref="TypeLoadException"/> when nothing has it, a name
    /// whose module part does not parse or whose generic arguments the type cannot take included.
    /// </summary>
    public static Type? FindType(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        var name = fullName.RemoveAssemblyInfo();
        var loaded = AssemblyUtil.GetLoadedAssemblies().ToArray();
        Type? type;
        try
        {
            type = Type.GetType(name,
                assemblyName => Array.Find(loaded, a => AssemblyName.ReferenceMatchesDefinition(assemblyName, a.GetName())),
                (module, typeName, ignoreCase) => module != null
                    ? module.GetType(typeName, false, ignoreCase)
                    : FindInLoaded(typeName, loaded),
                throwOnError: false);
        }
        catch (Exception e) when (e is FileLoadException or ArgumentException)
        {
            // "A,B,C": no module is called "B,C"; "Nullable`1[System.String]": no such closed type can exist.
            type = null;
        }
        return type ?? throw new TypeLoadException(string.Format("Unable to find type {0}.", name));
    }

    private static Type? FindInLoaded(string typeName, Assembly[] loaded)
    {
        var type = OwnModule.GetType(typeName) ?? CoreLibrary.GetType(typeName);
        if (type != null) return type;
        foreach (var module in loaded)
        {
            type = module.GetType(typeName);
            if (type != null) return type;
        }
        return null;
    }

    /// <summary>Every type of the loaded modules assignable to <paramref name="baseType"/>, itself included; modules that cannot list their types are skipped.</summary>
    public static List<Type> FindTypesWithBase(Type baseType)
    {
        var result = new List<Type>();
        foreach (var module in AssemblyUtil.GetLoadedAssemblies())
        {
            Type[] types;
            try { types = module.GetTypes(); }
            catch (ReflectionTypeLoadException) { continue; }
            foreach (var type in types)
                if (baseType.IsAssignableFrom(type)) result.Add(type);
        }
        return result;
    }

    public static IEnumerable<Type> FindTypesWithBase<T>() => FindTypesWithBase(typeof(T));

    /// <summary>
    /// Converts <paramref name="rawValue"/> to <paramref name="type"/>: a text to an enumeration by member name (or
    /// number), otherwise by the standard conversion in the current locale. Any failure gives false and null.
    /// </summary>
    public static bool TryConvertValue(object? rawValue, Type type, out object? convertedValue)
    {
        try
        {
            convertedValue = type.IsEnum && rawValue is string text
                ? Enum.Parse(type, text)
                : Convert.ChangeType(rawValue, type, CultureInfo.CurrentCulture);
            return true;
        }
        catch (Exception)
        {
            convertedValue = null;
            return false;
        }
    }

    public static bool IsEnum(Type type) => type.IsEnum;

    public static Type? GetBaseType(Type type) => type.BaseType;

    public static FieldInfo? GetPublicField(Type type, string name) =>
        type.GetField(name, BindingFlags.Public | BindingFlags.Instance);

    public static FieldInfo? GetPrivateField(Type type, string name) =>
        type.GetField(name, BindingFlags.NonPublic | BindingFlags.Instance);

    public static MethodInfo? GetPublicMethod(Type type, string name) => type.GetMethod(name);

    public static PropertyInfo? GetPublicProperty(Type type, string name) => type.GetProperty(name);

    public static Delegate CreateDelegate(Type type, object? target, MethodInfo method) =>
        Delegate.CreateDelegate(type, target, method);
}
