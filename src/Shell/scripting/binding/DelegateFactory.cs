using ScriptBinding.Delegates;
using ScriptRuntime;
using ScriptRuntime.Delegates;

namespace ScriptBinding;

/// <summary>
/// Turns script functions (optionally with a self table passed first) into host delegates of the fixed delegate
/// types, and fills the runtime's creator, check and push slot of each type. One adapter per function (or function
/// and self table) while it lives, shared by every delegate made from it; one no-op delegate per type.
/// </summary>
public static partial class DelegateFactory
{
    private static readonly Dictionary<Type, DelegateCreator> Creators = new();

    /// <summary>Installs the factory; run once the registry has bound the state, before any script. Running it again rebuilds the same state.</summary>
    public static void Init() => Register();

    public static void Register()
    {
        Creators.Clear();
        RegisterTypes();
    }

    /// <summary>The delegate types the factory serves.</summary>
    public static IReadOnlyCollection<Type> Types => Creators.Keys;

    /// <summary>A delegate of <paramref name="type"/> around <paramref name="func"/>; the shared no-op for none or a released function.</summary>
    public static Delegate CreateDelegate(Type type, LuaFunctionRef? func) =>
        Create(type, CreatorOf(type), func, null, withSelf: false);

    /// <summary>As <see cref="CreateDelegate(Type, LuaFunctionRef?)"/>, the delegate passing <paramref name="self"/> first.</summary>
    public static Delegate CreateDelegate(Type type, LuaFunctionRef? func, LuaTableRef? self) =>
        Create(type, CreatorOf(type), func, self, withSelf: true);

    /// <summary>
    /// The creation rule of every road: a live adapter cached for the function (and self table) gets one more delegate
    /// bound to it, which fails with an argument error when its signature differs; otherwise a new adapter is made and
    /// cached. A cached adapter whose function has been released is a miss.
    /// </summary>
    internal static Delegate Create(Type type, DelegateCreator creator, LuaFunctionRef? func, LuaTableRef? self, bool withSelf)
    {
        if (func == null || !func.IsAlive)
        {
            self?.Dispose();
            return creator(null, null, false);
        }
        var vm = func.Vm;
        long key = ScriptDelegate.KeyOf(func, self, withSelf);
        var cached = vm.GetCachedDelegate(key);
        if (cached is { func.IsAlive: true, method: not null })
        {
            func.Dispose();
            self?.Dispose();
            return Delegate.CreateDelegate(type, cached, cached.method);
        }
        var made = creator(func, withSelf ? self : null, withSelf);
        if (made.Target is ScriptDelegate adapter) vm.CacheDelegate(key, adapter);
        return made;
    }

    /// <summary>
    /// <paramref name="obj"/> without its first entry backed by <paramref name="func"/> (any self table). The adapter's
    /// handles are not released here: other delegates, on other events, may share the adapter; they go when it does.
    /// </summary>
    public static Delegate? RemoveDelegate(Delegate? obj, LuaFunctionRef func)
    {
        if (obj == null) return null;
        foreach (var entry in obj.GetInvocationList())
            if (entry.Target is ScriptDelegate adapter && adapter.func != null && adapter.func.IsAlive && adapter.func == func)
                return Delegate.Remove(obj, entry);
        return obj;
    }

    /// <summary><paramref name="obj"/> without its first entry equal to <paramref name="dg"/> (same function and self table).</summary>
    public static Delegate? RemoveDelegate(Delegate? obj, Delegate dg)
    {
        if (obj == null) return null;
        if (dg.Target is not ScriptDelegate wanted) return Delegate.Remove(obj, dg);
        foreach (var entry in obj.GetInvocationList())
            if (entry.Target is ScriptDelegate adapter && adapter.Equals(wanted))
                return Delegate.Remove(obj, entry);
        return obj;
    }

    private static DelegateCreator CreatorOf(Type type) =>
        Creators.TryGetValue(type, out var creator) ? creator : throw ScriptErrors.DelegateNotRegistered(type);

    private static void Add<TDelegate>(DelegateCreator creator) where TDelegate : Delegate
    {
        var type = typeof(TDelegate);
        Creators.Add(type, creator);
        DelegateSlots.SetCreator(type, creator);
        DelegateSlots.SetCheck(type, Check<TDelegate>);
        DelegateSlots.SetPush(type, Push);
    }

    /// <summary>Nil, or a delegate object of exactly this type; a script function does not pass.</summary>
    private static bool Check<TDelegate>(LuaStack stack, int pos) where TDelegate : Delegate =>
        stack.IsNil(pos) || (stack.TypeNameAt(pos) == "userdata" && stack.CheckObject(pos, typeof(object))?.GetType() == typeof(TDelegate));

    private static void Push(LuaStack stack, Delegate? value) => stack.PushObject(value);

    // ---- one creator per shape: the no-op for no function, else a new adapter and a delegate bound to Call or CallWithSelf ----

    private static DelegateCreator Creator<TAdapter, TDelegate>(TAdapter noOp, Func<LuaFunctionRef, LuaTableRef?, TAdapter> make,
        Func<TAdapter, TDelegate> bind, Func<TAdapter, TDelegate> bindWithSelf)
        where TAdapter : ScriptAdapter where TDelegate : Delegate
    {
        TDelegate? shared = null;
        return (func, self, flag) =>
        {
            if (func == null || !func.IsAlive) return shared ??= bind(noOp);
            var adapter = make(func, flag ? self : null);
            var made = flag ? bindWithSelf(adapter) : bind(adapter);
            adapter.method = made.Method;
            return made;
        };
    }

    private static void Void<TDelegate>(Func<ScriptAction, TDelegate> bind, Func<ScriptAction, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptAction.NoOp, (f, s) => new ScriptAction(f, s), bind, bindWithSelf));

    private static void Void<T1, TDelegate>(Func<ScriptAction<T1>, TDelegate> bind, Func<ScriptAction<T1>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptAction<T1>.NoOp, (f, s) => new ScriptAction<T1>(f, s), bind, bindWithSelf));

    private static void Void<T1, T2, TDelegate>(Func<ScriptAction<T1, T2>, TDelegate> bind, Func<ScriptAction<T1, T2>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptAction<T1, T2>.NoOp, (f, s) => new ScriptAction<T1, T2>(f, s), bind, bindWithSelf));

    private static void Void<T1, T2, T3, TDelegate>(Func<ScriptAction<T1, T2, T3>, TDelegate> bind, Func<ScriptAction<T1, T2, T3>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptAction<T1, T2, T3>.NoOp, (f, s) => new ScriptAction<T1, T2, T3>(f, s), bind, bindWithSelf));

    private static void Returns<R, TDelegate>(Func<ScriptFunc<R>, TDelegate> bind, Func<ScriptFunc<R>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptFunc<R>.NoOp, (f, s) => new ScriptFunc<R>(f, s), bind, bindWithSelf));

    private static void Returns<T1, R, TDelegate>(Func<ScriptFunc<T1, R>, TDelegate> bind, Func<ScriptFunc<T1, R>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptFunc<T1, R>.NoOp, (f, s) => new ScriptFunc<T1, R>(f, s), bind, bindWithSelf));

    private static void Returns<T1, T2, R, TDelegate>(Func<ScriptFunc<T1, T2, R>, TDelegate> bind, Func<ScriptFunc<T1, T2, R>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptFunc<T1, T2, R>.NoOp, (f, s) => new ScriptFunc<T1, T2, R>(f, s), bind, bindWithSelf));

    private static void Returns<T1, T2, T3, R, TDelegate>(Func<ScriptFunc<T1, T2, T3, R>, TDelegate> bind, Func<ScriptFunc<T1, T2, T3, R>, TDelegate> bindWithSelf) where TDelegate : Delegate =>
        Add<TDelegate>(Creator(ScriptFunc<T1, T2, T3, R>.NoOp, (f, s) => new ScriptFunc<T1, T2, T3, R>(f, s), bind, bindWithSelf));
}
