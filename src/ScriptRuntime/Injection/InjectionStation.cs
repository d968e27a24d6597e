namespace ScriptRuntime;

/// <summary>
/// Script functions injected into host methods by name: host code that offers a method for injection calls it through
/// <see cref="Invoke"/>, which runs the function injected before it, then the replacing function or the method itself,
/// then the function injected after it. Each function gets the method's object. The station owns the function handles it
/// holds and releases them when they are replaced or removed. Main thread only.
/// </summary>
public static class InjectionStation
{
    private static readonly Dictionary<(string Method, InjectType Type), LuaFunctionRef> Injected = new();

    /// <summary>Injects <paramref name="function"/> at <paramref name="type"/> into <paramref name="methodName"/>, replacing one injected there before.</summary>
    public static void Inject(string methodName, InjectType type, LuaFunctionRef function)
    {
        if (string.IsNullOrEmpty(methodName)) throw new ArgumentException("an injection needs a method name", nameof(methodName));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "not an injection kind");
        ArgumentNullException.ThrowIfNull(function);
        if (Injected.Remove((methodName, type), out var old) && !ReferenceEquals(old, function)) old.Dispose();
        Injected[(methodName, type)] = function;
    }

    /// <summary>Takes out and releases the function injected at <paramref name="type"/>; false when there was none.</summary>
    public static bool Remove(string methodName, InjectType type)
    {
        if (!Injected.Remove((methodName, type), out var old)) return false;
        old.Dispose();
        return true;
    }

    public static bool IsInjected(string methodName, InjectType type) => Live(methodName, type) != null;

    public static void Clear()
    {
        foreach (var function in Injected.Values) function.Dispose();
        Injected.Clear();
    }

    /// <summary>Runs <paramref name="original"/> for <paramref name="methodName"/> with whatever scripts injected into it.</summary>
    public static void Invoke(string methodName, object? self, Action original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (Injected.Count == 0)
        {
            original();
            return;
        }
        Live(methodName, InjectType.Before)?.Call(self);
        var replace = Live(methodName, InjectType.Replace);
        if (replace != null) replace.Call(self);
        else original();
        Live(methodName, InjectType.After)?.Call(self);
    }

    // A function whose state has gone is dropped, so the host method runs as if nothing had been injected.
    private static LuaFunctionRef? Live(string methodName, InjectType type)
    {
        if (!Injected.TryGetValue((methodName, type), out var function)) return null;
        if (function.IsAlive) return function;
        Injected.Remove((methodName, type));
        return null;
    }
}
