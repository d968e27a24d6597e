/*
 * Builds the registry-held tables that serve as metatables for host objects, picks the one a given
 * object gets, and supplies the metamethods and collection functions stored in them.
 * InstallClassSupport needs the references InstallBoundary stores, since new tables copy the
 * index, newindex and static metatable functions from there. ClassTableOf creates and remembers
 * tables; MetatableFor later walks a type's base chain over them and caches the answer. The shared
 * metamethods are pushed raw, so they turn failures into plain results themselves, while
 * collection and enum functions go through PushFunction and may throw to raise a script error.
 */
using System.Collections;
using ScriptRuntime.Interop;
using ScriptRuntime.Stack;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// Class tables: one per host type, the metatable of that type's userdata and the table scripts see by name.
// Members resolve through the base chain; variables through per-class getter and setter tables.
public sealed partial class LuaVm
{
    /// <summary>
    /// Registry reference by type, including tables only reserved as a base; _registeredClasses
    /// holds the types that count as filled.
    /// </summary>
    private readonly Dictionary<Type, int> _classTables = new();
    private readonly HashSet<Type> _registeredClasses = new();
    private readonly Dictionary<Type, string> _scriptNames = new();
    /// <summary>
    /// Result of MetatableFor by run-time type. An entry may point at a base's table, so it holds
    /// only until another class table is made.
    /// </summary>
    private readonly Dictionary<Type, int> _metatableCache = new();
    private int _gcRef;
    private int _eqRef;
    private int _toStringRef;

    /// <summary>
    /// The three shared metamethods must be in the registry before InstallBuiltInClasses runs,
    /// because NewClassTable copies them into each table at creation and does not revisit tables
    /// made earlier.
    /// </summary>
    private void InstallClassSupport()
    {
        var L = _main;
        InstallValueSupport(L);
        PushRawFunction(L, CollectUserdata, "__gc");
        _gcRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushRawFunction(L, SharedEquals, "__eq");
        _eqRef = luaL_ref(L, LUA_REGISTRYINDEX);
        PushRawFunction(L, SharedToString, "__tostring");
        _toStringRef = luaL_ref(L, LUA_REGISTRYINDEX);
        InstallBuiltInClasses(L);
    }

    /// <summary>The registry reference of the class table of <paramref name="type"/>; 0 when it has none.</summary>
    public int GetClassReference(Type type) => _classTables.TryGetValue(type, out int reference) ? reference : 0;

    /// <summary>The name scripts know a type by in error texts: its full script name once registered.</summary>
    public string ScriptNameOf(Type type)
    {
        if (_scriptNames.TryGetValue(type, out var name)) return name;
        // Recursion names the element first, so an array of IList reads
        // "System.Collections.IList[]" and nested arrays gain one "[]" per level.
        if (type.IsArray) return ScriptNameOf(type.GetElementType()!) + "[]";
        return type.FullName ?? type.Name;
    }

    /// <summary>Whether a class table has been filled (not just reserved as a base) for <paramref name="type"/>.</summary>
    public bool IsRegistered(Type type) => _registeredClasses.Contains(type);

    /// <summary>The class table of <paramref name="type"/>, made empty (and kept for its own registration) when missing.</summary>
    private int ClassTableOf(IntPtr L, Type type)
    {
        if (_classTables.TryGetValue(type, out int reference)) return reference;
        NewClassTable(L);
        reference = luaL_ref(L, LUA_REGISTRYINDEX);
        _classTables[type] = reference;
        // A new table may be a nearer match than a cached one: if Derived was resolved to Base's
        // table and now gets its own, the old entry would keep sending Derived to Base.
        _metatableCache.Clear();
        return reference;
    }

    /// <summary>
    /// Leaves the new table on top of the stack for the caller to store. Raw sets keep the writes
    /// from running metamethods, and the static metatable goes on last.
    /// </summary>
    private void NewClassTable(IntPtr L)
    {
        lua_checkstack(L, 3);
        lua_createtable(L, 0, 8);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _gcRef);
        RawSetField(L, -2, "__gc");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _indexRef);
        RawSetField(L, -2, "__index");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _newIndexRef);
        RawSetField(L, -2, "__newindex");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _eqRef);
        RawSetField(L, -2, "__eq");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _toStringRef);
        RawSetField(L, -2, "__tostring");
        lua_pushlightuserdata(L, BoundaryKeys.IsClass);
        lua_pushboolean(L, 1);
        lua_rawset(L, -3);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _staticMetaRef);
        lua_setmetatable(L, -2);
    }

    /// <summary>The metatable for a run-time type: its own class, else the nearest registered base (running a deferred opener on the way).</summary>
    private int MetatableFor(IntPtr L, Type type)
    {
        if (_metatableCache.TryGetValue(type, out int cached)) return cached;
        int found = 0;
        for (var t = type; t != null && found == 0; t = t.BaseType)
        {
            // The walk stops short of object, whose table exists from installation; matching it
            // here would keep lists and dictionaries from reaching the interface tests below. An
            // int[] stops earlier, at Array, while a List<int> without its own table falls through
            // to IList.
            if (t == typeof(object)) break;
            // The opener runs before the table lookup so that a table it creates is found in this
            // same step.
            if (!_registeredClasses.Contains(t) && _openers.ContainsKey(t)) RunOpener(L, t);
            if (_classTables.TryGetValue(t, out int reference)) found = reference;
        }
        if (found == 0)
        {
            // Interfaces are not on the BaseType chain, so they are tested separately. IList wins
            // for a type that implements both, and object's table is the last resort.
            if (typeof(IList).IsAssignableFrom(type)) found = _classTables[typeof(IList)];
            else if (typeof(IDictionary).IsAssignableFrom(type)) found = _classTables[typeof(IDictionary)];
            else found = _classTables[typeof(object)];
        }
        _metatableCache[type] = found;
        return found;
    }

    // ---- shared metamethods (never fail) ----

    private int CollectUserdata(LuaStack stack)
    {
        unsafe
        {
            // The size is checked before the memory is read as two ints. Since lua_objlen also
            // measures strings and tables, the null test on lua_touserdata is still needed, and
            // the magic number must match before data[1] is taken as an object's id.
            if (lua_objlen(stack.State, 1) != BoundaryKeys.UserdataSize) return 0;
            int* data = (int*)lua_touserdata(stack.State, 1);
            if (data != null && data[0] == BoundaryKeys.UserdataMagic && !_closed) Objects.ReportCollected(data[1]);
        }
        return 0;
    }

    /// <summary>
    /// Engine objects compare by their own == operator, other objects by identity or boxed value.
    /// The catch gives a definite false, because DispatchRaw would otherwise swallow the exception
    /// and return no result.
    /// </summary>
    private int SharedEquals(LuaStack stack)
    {
        bool equal;
        try
        {
            var a = ObjectAt(stack.State, 1);
            var b = ObjectAt(stack.State, 2);
            equal = a is scenelib.Object engineA && b is scenelib.Object engineB ? engineA == engineB : ObjectIdentityEquals(a, b);
        }
        catch
        {
            equal = false;
        }
        lua_pushboolean(stack.State, equal ? 1 : 0);
        return 1;
    }

    /// <summary>
    /// Boxed structs are separate objects even when their contents match, so they compare by value;
    /// two distinct class instances stay unequal whatever their Equals says.
    /// </summary>
    private static bool ObjectIdentityEquals(object? a, object? b) =>
        ReferenceEquals(a, b) || (a is ValueType && a.Equals(b));

    private int SharedToString(LuaStack stack)
    {
        string text;
        try
        {
            var obj = ObjectAt(stack.State, 1);
            // A destroyed engine object prints as "null", without its ToString being called.
            text = obj == null || (obj is scenelib.Object engineObject && !engineObject.IsAlive) ? "null" : obj.ToString() ?? "";
        }
        catch (Exception e)
        {
            text = e.Message;
        }
        PushString(stack.State, text);
        return 1;
    }

    // ---- classes every state has ----

    private void InstallBuiltInClasses(IntPtr L)
    {
        // MetatableFor indexes the tables of object, IList and IDictionary without a check, so
        // they must be made here, before any userdata needs a metatable.
        ClassTableOf(L, typeof(object));
        _scriptNames[typeof(object)] = "System.Object";
        InstallCollectionClass(L, typeof(Array), "System.Array", IndexArray, stack => CountOf(stack, a => ((Array)a).Length), "Length");
        InstallCollectionClass(L, typeof(IList), "System.Collections.IList", IndexList, stack => CountOf(stack, a => ((ICollection)a).Count), "Count");
        // With no indexer passed, no Indexer entry is set; entries are read through get_Item and
        // TryGetValue, added below.
        InstallCollectionClass(L, typeof(IDictionary), "System.Collections.IDictionary", null, stack => CountOf(stack, a => ((ICollection)a).Count), "Count");
        int enumTable = ClassTableOf(L, typeof(Enum));
        _scriptNames[typeof(Enum)] = "System.Enum";
        lua_rawgeti(L, LUA_REGISTRYINDEX, enumTable);
        // Stored on Enum's table, which an enum type without its own table reaches through its
        // BaseType.
        PushFunction(L, EnumToInt, "ToInt");
        RawSetField(L, -2, "ToInt");
        lua_pop(L, 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _classTables[typeof(IDictionary)]);
        PushFunction(L, DictionaryGet, "get_Item");
        RawSetField(L, -2, "get_Item");
        PushFunction(L, DictionaryTryGet, "TryGetValue");
        RawSetField(L, -2, "TryGetValue");
        lua_pop(L, 1);
    }

    private void InstallCollectionClass(IntPtr L, Type type, string name, ScriptCallback? indexer, ScriptCallback count, string countName)
    {
        int table = ClassTableOf(L, type);
        _scriptNames[type] = name;
        lua_rawgeti(L, LUA_REGISTRYINDEX, table);
        if (indexer != null)
        {
            lua_pushlightuserdata(L, BoundaryKeys.Indexer);
            PushFunction(L, indexer, name + " index");
            lua_rawset(L, -3);
        }
        lua_createtable(L, 0, 1);
        PushFunction(L, count, countName);
        RawSetField(L, -2, countName);
        lua_pushlightuserdata(L, BoundaryKeys.Getters);
        // lua_rawset wants the key beneath the value, so the key just pushed is moved under the
        // getter table.
        lua_insert(L, -2);
        lua_rawset(L, -3);
        PushFunction(L, CollectionLength, "__len");
        RawSetField(L, -2, "__len");
        PushFunction(L, CollectionToTable, "ToTable");
        RawSetField(L, -2, "ToTable");
        lua_pop(L, 1);
    }

    private static int CountOf(LuaStack stack, Func<object, int> count)
    {
        var obj = stack.ToObject(1) ?? throw ScriptErrors.IndexNil("Count");
        stack.Push(count(obj));
        return 1;
    }

    private static int CollectionLength(LuaStack stack)
    {
        stack.Push(stack.ToObject(1) is ICollection collection ? collection.Count : 0);
        return 1;
    }

    /// <summary>Elements by zero-based index, as in host code: <c>array[0]</c>; with a third argument, a store.</summary>
    private static int IndexArray(LuaStack stack)
    {
        var array = (Array)stack.CheckObject(1, typeof(Array))!;
        int index = stack.CheckInt(2);
        // The argument count tells a store from a read, so assigning nil is still a store: it
        // writes null into a string array and is refused for an int array.
        if (stack.ArgCount >= 3)
        {
            var element = array.GetType().GetElementType()!;
            // Script numbers arrive as double, and SetValue does not narrow a double into an int
            // element, so the value is read as the element type first.
            array.SetValue(stack.ReadAs(3, element), index);
            return 0;
        }
        stack.Push(array.GetValue(index));
        return 1;
    }

    private static int IndexList(LuaStack stack)
    {
        var list = (IList)stack.CheckObject(1, typeof(IList))!;
        int index = stack.CheckInt(2);
        if (stack.ArgCount >= 3)
        {
            // The first type argument stands for the element type, so a List<float> stores floats;
            // a non-generic list takes the value by its run-time type.
            var element = list.GetType().IsGenericType ? list.GetType().GetGenericArguments()[0] : typeof(object);
            list[index] = stack.ReadAs(3, element);
            return 0;
        }
        stack.Push(list[index]);
        return 1;
    }

    /// <summary>
    /// A nil key is an argument error. For a Dictionary&lt;TKey, TValue&gt; a missing key gives
    /// nil, which looks the same as a stored null; TryGetValue tells them apart.
    /// </summary>
    private static int DictionaryGet(LuaStack stack)
    {
        var dictionary = (IDictionary)stack.CheckObject(1, typeof(IDictionary))!;
        var key = KeyFor(dictionary, stack.ToObject(2)) ?? throw new ScriptArgumentError(2, "key", "nil");
        stack.Push(dictionary[key]);
        return 1;
    }

    /// <summary>
    /// Returns two results, the found flag and then the value; a nil key gives false and nil
    /// instead of an error.
    /// </summary>
    private static int DictionaryTryGet(LuaStack stack)
    {
        var dictionary = (IDictionary)stack.CheckObject(1, typeof(IDictionary))!;
        var key = KeyFor(dictionary, stack.ToObject(2));
        bool found = key != null && dictionary.Contains(key);
        stack.Push(found);
        stack.Push(found ? dictionary[key!] : null);
        return 2;
    }

    /// <summary>
    /// A boxed double never equals a boxed int, so script key 3 must become int 3 to hit a
    /// Dictionary&lt;int, string&gt;. ChangeType rounds halves to even (2.5 gives 2, 3.5 gives 4),
    /// unlike CheckInt, which truncates, and throws when the number does not fit.
    /// </summary>
    private static object? KeyFor(IDictionary dictionary, object? key)
    {
        var type = dictionary.GetType();
        if (key is double d && type.IsGenericType)
        {
            var keyType = type.GetGenericArguments()[0];
            if (keyType != typeof(double)) return Convert.ChangeType(d, keyType, System.Globalization.CultureInfo.InvariantCulture);
        }
        return key;
    }

    /// <summary>A one-based script table copy of an array, list or dictionary.</summary>
    private static int CollectionToTable(LuaStack stack)
    {
        var L = stack.State;
        var obj = stack.ToObject(1);
        lua_newtable(L);
        // Dictionaries are enumerable too, so they are tested first to keep their own keys. Other
        // sequences count from 1: 10, 20 become t[1] and t[2]. A null item still uses up its index
        // and leaves a hole, and nil gives an empty table.
        if (obj is IDictionary dictionary)
        {
            foreach (DictionaryEntry entry in dictionary)
            {
                stack.Push(entry.Key);
                stack.Push(entry.Value);
                lua_rawset(L, -3);
            }
        }
        else if (obj is IEnumerable sequence)
        {
            int i = 0;
            foreach (var item in sequence)
            {
                stack.Push(item);
                lua_rawseti(L, -2, ++i);
            }
        }
        return 1;
    }

    private static int EnumToInt(LuaStack stack)
    {
        var value = stack.ToObject(1) as Enum ?? throw new ScriptArgumentError(1, "System.Enum", stack.TypeNameAt(1));
        // Convert handles any underlying integer type; values beyond 2^53 may lose precision as a
        // double.
        stack.Push(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
        return 1;
    }
}
