using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime;

namespace ScriptBinding;

/// <summary>
/// Binds the members of one class table with the shape every generated member shares: check the argument count,
/// read the object and the arguments strictly, call, push the result. Host exceptions need no handling here: the
/// runtime's boundary turns each into a script error and keeps it as the last error.
/// </summary>
public sealed class ClassBuilder<T>
{
    private readonly LuaVm _vm;
    private readonly Action _close;

    private ClassBuilder(LuaVm vm, Action close, Type type)
    {
        _vm = vm;
        _close = close;
        FullName = vm.ScriptNameOf(type);
    }

    /// <summary>The class's full host name as error texts give it (module path and script name).</summary>
    public string FullName { get; }

    /// <summary>Opens the class table of <typeparamref name="T"/> in the open module.</summary>
    public static ClassBuilder<T> Class(LuaVm vm, Type? baseType, string? name = null)
    {
        vm.OpenClass(typeof(T), baseType, name);
        ComponentTypes.Add(vm, name ?? typeof(T).Name, typeof(T));
        return new ClassBuilder<T>(vm, vm.CloseClass, typeof(T));
    }

    /// <summary>Opens the class table of a static engine class (no instances); its members are static functions and variables.</summary>
    public static ClassBuilder<T> StaticClass(LuaVm vm, Type staticType)
    {
        vm.OpenClass(staticType, null);
        return new ClassBuilder<T>(vm, vm.CloseClass, staticType);
    }

    /// <summary>Opens the table of a static class: members only, no instances.</summary>
    public static ClassBuilder<T> StaticLib(LuaVm vm, Type staticType)
    {
        vm.OpenStaticLib(staticType.Name);
        return new ClassBuilder<T>(vm, vm.CloseStaticLib, staticType);
    }

    /// <summary>Opens the table of an enumeration, with <c>IntToEnum</c>; its values follow as read-only entries.</summary>
    public static ClassBuilder<T> Enum(LuaVm vm)
    {
        vm.OpenEnum(typeof(T));
        vm.BindFunction("IntToEnum", static s => s.Return((T)System.Enum.ToObject(typeof(T), (long)s.CheckNumber(1))));
        var enumeration = new ClassBuilder<T>(vm, vm.CloseEnum, typeof(T));
        enumeration.Recorder?.Describe("IntToEnum", Forms.Static($"value: int -> {typeof(T).Name}"));
        return enumeration;
    }

    public void Close() => _close();

    // ---- functions on the class table ----

    public void Function(string name, Action call)
    {
        _vm.BindFunction(name, s => { Expect(s, 0); call(); return 0; });
        Recorder?.Describe(name, false, call, null, []);
    }

    public void Function<R>(string name, Func<R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 0); return s.Return(call()); });
        Recorder?.Describe(name, false, call, typeof(R), []);
    }

    public void Function<A1>(string name, ArgReader<A1> r1, Action<A1> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 1); call(r1(s, 1)); return 0; });
        Recorder?.Describe(name, false, call, null, [typeof(A1)]);
    }

    public void Function<A1, R>(string name, ArgReader<A1> r1, Func<A1, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 1); return s.Return(call(r1(s, 1))); });
        Recorder?.Describe(name, false, call, typeof(R), [typeof(A1)]);
    }

    public void Function<A1, A2>(string name, ArgReader<A1> r1, ArgReader<A2> r2, Action<A1, A2> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 2); call(r1(s, 1), r2(s, 2)); return 0; });
        Recorder?.Describe(name, false, call, null, [typeof(A1), typeof(A2)]);
    }

    public void Function<A1, A2, R>(string name, ArgReader<A1> r1, ArgReader<A2> r2, Func<A1, A2, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 2); return s.Return(call(r1(s, 1), r2(s, 2))); });
        Recorder?.Describe(name, false, call, typeof(R), [typeof(A1), typeof(A2)]);
    }

    public void Function<A1, A2, A3, R>(string name, ArgReader<A1> r1, ArgReader<A2> r2, ArgReader<A3> r3, Func<A1, A2, A3, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 3); return s.Return(call(r1(s, 1), r2(s, 2), r3(s, 3))); });
        Recorder?.Describe(name, false, call, typeof(R), [typeof(A1), typeof(A2), typeof(A3)]);
    }

    public void Function<A1, A2, A3, A4, R>(string name, ArgReader<A1> r1, ArgReader<A2> r2, ArgReader<A3> r3, ArgReader<A4> r4,
        Func<A1, A2, A3, A4, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 4); return s.Return(call(r1(s, 1), r2(s, 2), r3(s, 3), r4(s, 4))); });
        Recorder?.Describe(name, false, call, typeof(R), [typeof(A1), typeof(A2), typeof(A3), typeof(A4)]);
    }

    // ---- methods: the object is argument 1 ----

    public void Method(string name, Action<T> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 1); call(Self(s, name)); return 0; });
        Recorder?.Describe(name, true, call, null, []);
    }

    public void Method<R>(string name, Func<T, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 1); return s.Return(call(Self(s, name))); });
        Recorder?.Describe(name, true, call, typeof(R), []);
    }

    public void Method<A1>(string name, ArgReader<A1> r1, Action<T, A1> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 2); call(Self(s, name), r1(s, 2)); return 0; });
        Recorder?.Describe(name, true, call, null, [typeof(A1)]);
    }

    public void Method<A1, R>(string name, ArgReader<A1> r1, Func<T, A1, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 2); return s.Return(call(Self(s, name), r1(s, 2))); });
        Recorder?.Describe(name, true, call, typeof(R), [typeof(A1)]);
    }

    public void Method<A1, A2>(string name, ArgReader<A1> r1, ArgReader<A2> r2, Action<T, A1, A2> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 3); call(Self(s, name), r1(s, 2), r2(s, 3)); return 0; });
        Recorder?.Describe(name, true, call, null, [typeof(A1), typeof(A2)]);
    }

    public void Method<A1, A2, R>(string name, ArgReader<A1> r1, ArgReader<A2> r2, Func<T, A1, A2, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 3); return s.Return(call(Self(s, name), r1(s, 2), r2(s, 3))); });
        Recorder?.Describe(name, true, call, typeof(R), [typeof(A1), typeof(A2)]);
    }

    public void Method<A1, A2, A3>(string name, ArgReader<A1> r1, ArgReader<A2> r2, ArgReader<A3> r3, Action<T, A1, A2, A3> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 4); call(Self(s, name), r1(s, 2), r2(s, 3), r3(s, 4)); return 0; });
        Recorder?.Describe(name, true, call, null, [typeof(A1), typeof(A2), typeof(A3)]);
    }

    public void Method<A1, A2, A3, R>(string name, ArgReader<A1> r1, ArgReader<A2> r2, ArgReader<A3> r3, Func<T, A1, A2, A3, R> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 4); return s.Return(call(Self(s, name), r1(s, 2), r2(s, 3), r3(s, 4))); });
        Recorder?.Describe(name, true, call, typeof(R), [typeof(A1), typeof(A2), typeof(A3)]);
    }

    public void Method<A1, A2, A3, A4>(string name, ArgReader<A1> r1, ArgReader<A2> r2, ArgReader<A3> r3, ArgReader<A4> r4,
        Action<T, A1, A2, A3, A4> call)
    {
        _vm.BindFunction(name, s => { Expect(s, 5); call(Self(s, name), r1(s, 2), r2(s, 3), r3(s, 4), r4(s, 5)); return 0; });
        Recorder?.Describe(name, true, call, null, [typeof(A1), typeof(A2), typeof(A3), typeof(A4)]);
    }

    /// <summary>A member with several <paramref name="forms"/>: <paramref name="dispatch"/> tries them and returns null when none fits.</summary>
    public void Overloaded(string name, Forms forms, Func<LuaStack, int?> dispatch)
    {
        _vm.BindFunction(name, s => dispatch(s) ?? throw ScriptErrors.InvalidArguments(FullName, name));
        Recorder?.Describe(name, forms);
    }

    /// <summary>A function with its own argument handling (variadic members, callbacks kept by hand), called in its <paramref name="forms"/>.</summary>
    public void Raw(string name, Forms forms, ScriptCallback callback)
    {
        _vm.BindFunction(name, callback);
        Recorder?.Describe(name, forms);
    }

    /// <summary>A delegate constructor in the class table: (function) or (function, self table) gives a <typeparamref name="TDelegate"/>.</summary>
    public void DelegateConstructor<TDelegate>(string name) where TDelegate : Delegate => _vm.BindFunction(name, LuaBinder.Constructor<TDelegate>);

    /// <summary><c>New</c>: with no arguments a new object of the class; with any, the constructor error.</summary>
    public void Constructor(Func<T> make)
    {
        _vm.BindFunction("New", s => s.ArgCount == 0 ? s.Return(make()) : throw ScriptErrors.InvalidConstructorArguments(FullName));
        Recorder?.Describe("New", false, null, typeof(T), []);
    }

    // ---- variables ----

    /// <summary>A per-object variable; either accessor may be absent. Nil or a destroyed object gives "attempt to index {name} on a nil value".</summary>
    public void Var<V>(string name, Func<T, V>? get, ArgReader<V>? read = null, Action<T, V>? set = null)
    {
        _vm.BindVar(name, get == null ? null : Getter(name, get), set == null || read == null ? null : Setter(name, read, set));
        Recorder?.DescribeVariable(name, typeof(V), isStatic: false);
    }

    private static ScriptCallback Getter<V>(string name, Func<T, V> get) => s => s.Return(get(VarTarget(s, name)));

    private static ScriptCallback Setter<V>(string name, ArgReader<V> read, Action<T, V> set) =>
        s => { set(VarTarget(s, name), read(s, 2)); return 0; };

    // Data variables: the setter only stores the value (no events, no callbacks, never script code), so compiled
    // script code sets it without leaving compiled code. Reading and errors are those of Var.

    public void DataVar(string name, Func<T, Vector3> get, Action<T, Vector3> set) => DataVar(name, get, Arg.Vector3, set, set);

    public void DataVar(string name, Func<T, Quaternion> get, Action<T, Quaternion> set) => DataVar(name, get, Arg.Quaternion, set, set);

    public void DataVar(string name, Func<T, Color> get, Action<T, Color> set) => DataVar(name, get, Arg.Color, set, set);

    public void DataVar(string name, Func<T, string?> get, Action<T, string?> set) => DataVar(name, get, Arg.String, set, set);

    private void DataVar<V, P>(string name, Func<T, V> get, ArgReader<V> read, Action<T, V> set, Action<T, P> store)
    {
        _vm.BindDataVar(name, Getter(name, get), Setter(name, read, set), store);
        Recorder?.DescribeVariable(name, typeof(V), isStatic: false);
    }

    /// <summary>A variable on the class table; the setter takes the value from argument 2 (argument 1 is the table).</summary>
    public void StaticVar<V>(string name, Func<V>? get, ArgReader<V>? read = null, Action<V>? set = null)
    {
        ScriptCallback? getter = get == null ? null : s => s.Return(get());
        ScriptCallback? setter = set == null || read == null ? null : s => { set(read(s, 2)); return 0; };
        _vm.BindVar(name, getter, setter);
        Recorder?.DescribeVariable(name, typeof(V), isStatic: true);
    }

    /// <summary>A read-only entry of an enumeration table.</summary>
    public void EnumValue(string name, T value)
    {
        _vm.BindVar(name, s => s.Return(value), null);
        Recorder?.DescribeEnumValue(name, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The object a method is called on (argument 1), read strictly: nil is the type error for position 1; an engine
    /// object destroyed while the script held it reads as a nil index, since nothing can be done with it.
    /// </summary>
    public static T Self(LuaStack s, string member)
    {
        if (TryLive(s, out var self)) return self;
        if (s.IsNil(1)) throw s.TypeError(1, typeof(T));
        if (s.IsNilOrDestroyed(1)) throw ScriptErrors.IndexNil(member);
        return (T)s.CheckObject(1, typeof(T))!;
    }

    /// <summary>The object of an instance variable's accessor; nil or a destroyed engine object reads as a nil index.</summary>
    private static T VarTarget(LuaStack s, string variable)
    {
        if (TryLive(s, out var self)) return self;
        if (s.IsNilOrDestroyed(1)) throw ScriptErrors.IndexNil(variable);
        return (T)s.CheckObject(1, typeof(T))!;
    }

    /// <summary>Whoever describes the script API from this registration; nobody, in a running app.</summary>
    private ScriptApiRecorder? Recorder => _vm.RegistrationObserver as ScriptApiRecorder;

    /// <summary>
    /// The usual case in one read of the stack: argument 1 is a live object of the class. Everything else (nil, a
    /// destroyed object, another class, not an object) is told apart by the caller, in the order its errors need.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryLive(LuaStack s, out T self)
    {
        // The exact class first: the general test against a type parameter goes through a helper in shared generic code.
        var obj = s.ObjectAt(1);
        if (obj != null && (obj.GetType() == typeof(T) || obj is T) && (obj is not scenelib.Object engineObject || engineObject.IsAlive))
        {
            self = typeof(T).IsValueType ? (T)obj : Unsafe.As<object, T>(ref obj);
            return true;
        }
        self = default!;
        return false;
    }

    /// <summary>The count check of a member that is not overloaded; inside the member's own callback, not a wrapper around it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Expect(LuaStack s, int count)
    {
        int passed = s.ArgCount;
        if (passed != count) throw ScriptErrors.ArgumentCount(passed);
    }
}
