using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// The registration operations the binding registry and the class registrations call. Open tables stay on the
// registration stack until closed: the main stack, or inside a deferred opener the stack of the script that needed it.
public sealed partial class LuaVm
{
    private sealed record OpenTable(string FullName, Type? Class);

    private readonly List<OpenTable> _openTables = new();
    private readonly Dictionary<Type, (string Name, ScriptCallback Opener)> _openers = new();
    private IntPtr _registrationState;
    private bool _preloadOpen;

    private IntPtr RegistrationState => _registrationState != IntPtr.Zero ? _registrationState : _current;

    /// <summary>Number of module, class and library tables currently open.</summary>
    public int OpenTableCount => _openTables.Count;

    /// <summary>Told of every registration from now on (none: nobody is).</summary>
    public IRegistrationObserver? RegistrationObserver { get; set; }

    /// <summary>Enters the entry <paramref name="name"/> of the innermost open table (the global table when none is open), creating it when missing; without a name, the global table.</summary>
    public void OpenModule(string? name = null)
    {
        EnsureUsable();
        var L = RegistrationState;
        if (name == null)
        {
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            _openTables.Add(new OpenTable("", null));
            RegistrationObserver?.TableOpened("", RegisteredTableKind.Module, null, null);
            return;
        }
        if (_openTables.Count == 0) lua_pushvalue(L, LUA_GLOBALSINDEX);
        else lua_pushvalue(L, -1);
        EnterEntry(L, name);
        lua_remove(L, -2);
        string parent = _openTables.Count == 0 ? "" : _openTables[^1].FullName;
        _openTables.Add(new OpenTable(parent.Length == 0 ? name : parent + "." + name, null));
        RegistrationObserver?.TableOpened(_openTables[^1].FullName, RegisteredTableKind.Module, null, null);
    }

    public void CloseModule() => CloseTable();

    /// <summary>Opens the class table of <paramref name="type"/> in the open module, under its script name or <paramref name="name"/>, resolving inherited members through <paramref name="baseType"/>'s table (reserved now when the base is registered later).</summary>
    public void OpenClass(Type type, Type? baseType, string? name = null) =>
        OpenClass(type, baseType, name, type.IsEnum ? RegisteredTableKind.Enum : RegisteredTableKind.Class);

    private void OpenClass(Type type, Type? baseType, string? name, RegisteredTableKind kind)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureUsable();
        name ??= ScriptClassName(type);
        if (_openTables.Count == 0) throw new ScriptError($"OpenClass {name}: a module must be opened first");
        var L = RegistrationState;
        lua_checkstack(L, 4);
        int table = ClassTableOf(L, type);
        lua_rawgeti(L, LUA_REGISTRYINDEX, table);
        if (baseType != null)
        {
            lua_pushlightuserdata(L, BoundaryKeys.Base);
            lua_rawgeti(L, LUA_REGISTRYINDEX, ClassTableOf(L, baseType));
            lua_rawset(L, -3);
        }
        lua_pushvalue(L, -1);
        RawSetField(L, -3, name);
        string module = _openTables[^1].FullName;
        string fullName = module.Length == 0 ? name : module + "." + name;
        _scriptNames[type] = fullName;
        _registeredClasses.Add(type);
        _metatableCache.Clear();
        _openTables.Add(new OpenTable(fullName, type));
        RegistrationObserver?.TableOpened(fullName, kind, type, baseType);
    }

    public void CloseClass() => CloseTable();

    /// <summary>Opens the table of an enumeration; its values are then bound as read-only variables, with <c>IntToEnum</c>.</summary>
    public void OpenEnum(Type type)
    {
        if (!type.IsEnum) throw new ArgumentException($"{type.FullName} is not an enumeration", nameof(type));
        OpenClass(type, typeof(Enum), null, RegisteredTableKind.Enum);
    }

    public void CloseEnum() => CloseTable();

    /// <summary>Opens the table of a static class in the open module: members only, no instances.</summary>
    public void OpenStaticLib(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureUsable();
        if (_openTables.Count == 0) throw new ScriptError($"OpenStaticLib {name}: a module must be opened first");
        var L = RegistrationState;
        lua_checkstack(L, 4);
        NewClassTable(L);
        lua_pushvalue(L, -1);
        RawSetField(L, -3, name);
        string module = _openTables[^1].FullName;
        _openTables.Add(new OpenTable(module.Length == 0 ? name : module + "." + name, null));
        RegistrationObserver?.TableOpened(_openTables[^1].FullName, RegisteredTableKind.StaticLibrary, null, null);
    }

    public void CloseStaticLib() => CloseTable();

    /// <summary>Sets entry <paramref name="name"/> of the innermost open table to a function around <paramref name="callback"/>.</summary>
    public void BindFunction(string name, ScriptCallback callback)
    {
        var L = InnermostTable(name);
        PushFunction(L, callback, name);
        RawSetField(L, -2, name);
        RegistrationObserver?.FunctionBound(name, callback);
    }

    /// <summary>A variable read through <paramref name="getter"/> (called with the object or class table) and written through <paramref name="setter"/> (object, value).</summary>
    public void BindVar(string name, ScriptCallback? getter, ScriptCallback? setter)
    {
        var L = InnermostTable(name);
        if (getter != null) AddAccessor(L, BoundaryKeys.Getters, name, getter);
        if (setter != null) AddAccessor(L, BoundaryKeys.Setters, name, setter);
        RegistrationObserver?.VariableBound(name, getter != null, setter != null);
    }

    public void BindConstant(string name, double value)
    {
        var L = InnermostTable(name);
        lua_pushnumber(L, value);
        RawSetField(L, -2, name);
        RegistrationObserver?.VariableBound(name, readable: true, writable: false);
    }

    public void BindConstant(string name, bool value)
    {
        var L = InnermostTable(name);
        lua_pushboolean(L, value ? 1 : 0);
        RawSetField(L, -2, name);
        RegistrationObserver?.VariableBound(name, readable: true, writable: false);
    }

    /// <summary>Opens the table of preload functions that <c>require</c> consults.</summary>
    public void OpenPreloadTable()
    {
        EnsureUsable();
        var L = RegistrationState;
        lua_checkstack(L, 3);
        PushPreloadTable(L);
        _preloadOpen = true;
    }

    /// <summary>Records a deferred class: under its require name for scripts, and under its host type for the first push. A type keeps its first opener.</summary>
    public void RegisterPreloadOpener(string name, ScriptCallback opener, Type type)
    {
        ArgumentNullException.ThrowIfNull(opener);
        EnsureUsable();
        if (!_preloadOpen) throw new ScriptError($"RegisterPreloadOpener {name}: the preload table is not open");
        if (_openers.ContainsKey(type)) return;
        _openers[type] = (name, opener);
        var L = RegistrationState;
        PushFunction(L, stack => RunOpenerOn(stack, opener), name);
        RawSetField(L, -2, name);
        RegistrationObserver?.PreloadRegistered(name, type);
    }

    public void ClosePreloadTable()
    {
        EnsureUsable();
        if (!_preloadOpen) return;
        _preloadOpen = false;
        lua_pop(RegistrationState, 1);
    }

    /// <summary>Inside an opener: re-enters the module <paramref name="name"/> (dotted) from the global table.</summary>
    public void OpenPreloadModule(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureUsable();
        var L = RegistrationState;
        lua_checkstack(L, 3);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in name.Split('.'))
        {
            EnterEntry(L, part);
            lua_remove(L, -2);
        }
        _openTables.Add(new OpenTable(name, null));
        RegistrationObserver?.TableOpened(name, RegisteredTableKind.Module, null, null);
    }

    /// <summary>Inside an opener: closes the module and leaves the class table <paramref name="tableRef"/> on <paramref name="stack"/> as the opener's result.</summary>
    public void ClosePreloadModule(LuaStack stack, int tableRef)
    {
        CloseTable();
        lua_rawgeti(stack.State, LUA_REGISTRYINDEX, tableRef);
    }

    /// <summary>
    /// Runs a deferred class's opener so that a push can use its table; the registration works on the pushing stack.
    /// The table is recorded as loaded, so a later <c>require</c> does not register the class again.
    /// </summary>
    private void RunOpener(IntPtr L, Type type)
    {
        var (name, opener) = _openers[type];
        int top = lua_gettop(L);
        try
        {
            if (RunOpenerOn(new LuaStack(L, this), opener) >= 1 && lua_type(L, -1) == LUA_TTABLE)
            {
                RawGetField(L, LUA_REGISTRYINDEX, "_LOADED");
                lua_pushvalue(L, -2);
                RawSetField(L, -2, name);
            }
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private int RunOpenerOn(LuaStack stack, ScriptCallback opener)
    {
        var outer = _registrationState;
        int open = _openTables.Count;
        _registrationState = stack.State;
        try
        {
            return opener(stack);
        }
        finally
        {
            _registrationState = outer;
            if (_openTables.Count > open) _openTables.RemoveRange(open, _openTables.Count - open);
        }
    }

    private void CloseTable()
    {
        EnsureUsable();
        if (_openTables.Count == 0) throw new ScriptError("no module, class or library is open");
        _openTables.RemoveAt(_openTables.Count - 1);
        lua_pop(RegistrationState, 1);
        InvalidateLookups(RegistrationState);
        RegistrationObserver?.TableClosed();
    }

    private IntPtr InnermostTable(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        EnsureUsable();
        if (_openTables.Count == 0) throw new ScriptError($"cannot bind {name}: no module, class or library is open");
        var L = RegistrationState;
        lua_checkstack(L, 6);
        return L;
    }

    private void AddAccessor(IntPtr L, IntPtr key, string name, ScriptCallback callback)
    {
        PushAccessorTable(L, key);
        PushFunction(L, callback, name);
        RawSetField(L, -2, name);
        lua_pop(L, 1);
    }

    /// <summary>With a class table on top: pushes its getter or setter table, made when missing.</summary>
    private static void PushAccessorTable(IntPtr L, IntPtr key)
    {
        lua_pushlightuserdata(L, key);
        lua_rawget(L, -2);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_pop(L, 1);
            lua_createtable(L, 0, 4);
            lua_pushlightuserdata(L, key);
            lua_pushvalue(L, -2);
            lua_rawset(L, -4);
        }
    }

    /// <summary>With the parent table on top: replaces it by its entry <paramref name="name"/>, creating an empty table when missing.</summary>
    private void EnterEntry(IntPtr L, string name)
    {
        RawGetField(L, -1, name);
        int type = lua_type(L, -1);
        if (type == LUA_TTABLE) return;
        if (type != LUA_TNIL)
        {
            lua_settop(L, 0);
            _openTables.Clear();
            throw ScriptErrors.CreateTableFailed(name);
        }
        lua_pop(L, 1);
        lua_createtable(L, 0, 4);
        lua_pushvalue(L, -1);
        RawSetField(L, -3, name);
    }

    private void PushPreloadTable(IntPtr L)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        EnterEntry(L, "package");
        lua_remove(L, -2);
        EnterEntry(L, "preload");
        lua_remove(L, -2);
    }

    /// <summary>A type's name as a class table key: generic arguments joined with "_" (List_int).</summary>
    private static string ScriptClassName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        string name = type.Name[..type.Name.IndexOf('`')];
        return name + "_" + string.Join("_", type.GetGenericArguments().Select(ScriptClassName));
    }
}
