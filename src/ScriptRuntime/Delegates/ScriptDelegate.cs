using System.Reflection;

namespace ScriptRuntime.Delegates;

/// <summary>
/// Base of the adapters behind delegates made from script functions: the function, the optional self table passed
/// first, and the invoke method the delegate is bound to (so later delegates can share this adapter).
/// </summary>
public abstract class ScriptDelegate
{
    public LuaFunctionRef? func;
    public LuaTableRef? self;
    public MethodInfo? method;

    protected ScriptDelegate(LuaFunctionRef? func, LuaTableRef? self)
    {
        this.func = func;
        this.self = self;
    }

    /// <summary>The cache key: the function's reference, with the self table's reference in the low 32 bits for the with-self form.</summary>
    public static long KeyOf(LuaFunctionRef func, LuaTableRef? self, bool withSelf)
    {
        long functionReference = func.Reference;
        if (!withSelf) return functionReference;
        int selfReference = self == null ? 0 : Math.Max(self.Reference, 0);
        return (functionReference << 32) | (uint)selfReference;
    }

    /// <summary>
    /// One adapter per function (or function and self table) while it lives: a live cached adapter gets a new delegate
    /// of <paramref name="type"/> bound to it (the binding checks the signature); otherwise <paramref name="creator"/> makes one.
    /// A released or absent function gives the creator's no-op delegate.
    /// </summary>
    public static Delegate Create(Type type, DelegateCreator creator, LuaFunctionRef? func, LuaTableRef? self, bool withSelf)
    {
        if (func == null) return creator(null, null, false);
        var vm = func.Vm;
        long key = KeyOf(func, self, withSelf);
        var cached = vm.GetCachedDelegate(key);
        if (cached != null && cached.func is { IsAlive: true } && cached.method != null)
        {
            func.Dispose();
            if (withSelf) self?.Dispose();
            return Delegate.CreateDelegate(type, cached, cached.method);
        }
        var made = creator(func, withSelf ? self : null, withSelf);
        if (made.Target is ScriptDelegate adapter) vm.CacheDelegate(key, adapter);
        return made;
    }

    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj)) return true;
        if (obj is null) return IsEmpty;
        if (obj is not ScriptDelegate other) return false;
        return func != null && func.IsAlive && func == other.func && self == other.self;
    }

    public override int GetHashCode() => func?.GetHashCode() ?? 0;

    /// <summary>True when neither a live function nor a live self table is held.</summary>
    public bool IsEmpty => func == null && self == null;

    public static bool operator ==(ScriptDelegate? a, ScriptDelegate? b) => a is null ? b is null || b.IsEmpty : a.Equals(b);

    public static bool operator !=(ScriptDelegate? a, ScriptDelegate? b) => !(a == b);
}
