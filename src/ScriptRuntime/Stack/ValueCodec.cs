/*
 * Converts values in both directions between the host and a Lua stack. Pushes pick a Lua form from
 * the value's type and hand vectors, 64-bit integers and plain objects to the LuaVm, which keeps
 * the objects behind userdata. Strict reads look at the Lua type in a slot, return the host value
 * or throw a ScriptArgumentError carrying the position. IsType answers the same question without
 * converting, and is often stricter than the read that would follow, so a change to one side
 * usually needs a look at the other. Handles created by reads hold VM references that the receiver
 * must dispose.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime.Delegates;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime.Stack;

/// <summary>How host values cross into and out of the Lua stack: pushes, strict reads, and the overload type tests.</summary>
internal static unsafe class ValueCodec
{
    // ---- pushes ----

    public static void PushAny(LuaVm vm, IntPtr L, object? value)
    {
        // The patterns match exact boxed types, so an enum does not match its underlying integer:
        // it reaches the default case and becomes userdata, which CheckEnum reads back. A byte
        // array takes the same route and returns through CheckByteString.
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case string s: PushString(L, s); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case double d: lua_pushnumber(L, d); break;
            case float f: lua_pushnumber(L, f); break;
            case int i: lua_pushnumber(L, i); break;
            case uint u: lua_pushnumber(L, u); break;
            // A Lua number is a double, exact for integers only up to 2^53: 9007199254740993 would
            // turn into 9007199254740992. The two 64-bit kinds therefore go through the VM instead
            // of lua_pushnumber.
            case long l: vm.PushLong(L, l); break;
            case ulong ul: vm.PushULong(L, ul); break;
            case short sh: lua_pushnumber(L, sh); break;
            case ushort us: lua_pushnumber(L, us); break;
            case byte by: lua_pushnumber(L, by); break;
            case sbyte sb: lua_pushnumber(L, sb); break;
            // A char arrives in the script as its UTF-16 code, so 'A' is the number 65 and not a
            // one-letter string.
            case char c: lua_pushnumber(L, c); break;
            case decimal m: lua_pushnumber(L, (double)m); break;
            // Must stay ahead of the default case, or the script would get userdata wrapping the
            // handle instead of the Lua value the handle refers to.
            case LuaRef handle: PushHandle(vm, L, handle); break;
            case Vector3 v3: vm.PushVector3(L, v3); break;
            case Vector2 v2: vm.PushVector2(L, v2); break;
            case Vector4 v4: vm.PushVector4(L, v4); break;
            case Quaternion q: vm.PushQuaternion(L, q); break;
            case Color color: vm.PushColor(L, color); break;
            case Delegate d: PushDelegate(vm, L, d); break;
            default: vm.PushObject(L, value); break;
        }
    }

    /// <summary>Typed push without boxing for the common kinds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaVm vm, IntPtr L, T value)
    {
        // For a value type the JIT settles these typeof tests at compile time and keeps one
        // branch. Unsafe.As only reinterprets the bits, so each branch must name exactly the type
        // it tested. Kinds missing from the chain, such as ulong, short, Vector4 and enums, still
        // work but are boxed by PushAny.
        if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(long)) vm.PushLong(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(Vector3)) vm.PushVector3(L, Unsafe.As<T, Vector3>(ref value));
        else if (typeof(T) == typeof(Vector2)) vm.PushVector2(L, Unsafe.As<T, Vector2>(ref value));
        else if (typeof(T) == typeof(Color)) vm.PushColor(L, Unsafe.As<T, Color>(ref value));
        else if (typeof(T) == typeof(Quaternion)) vm.PushQuaternion(L, Unsafe.As<T, Quaternion>(ref value));
        else PushAny(vm, L, value);
    }

    /// <summary>
    /// A reference number has meaning only in the VM that issued it; in another it could name an
    /// unrelated value, so a foreign handle is pushed as nil, like a null one.
    /// </summary>
    public static void PushHandle(LuaVm vm, IntPtr L, LuaRef? handle)
    {
        if (handle == null || handle.Vm != vm) lua_pushnil(L);
        else vm.PushReference(L, handle.Reference);
    }

    public static void PushDelegate(LuaVm vm, IntPtr L, Delegate? value)
    {
        if (value == null) { lua_pushnil(L); return; }
        // The lookup uses the delegate's run-time type, not the declared one. Without a registered
        // push the delegate travels as ordinary userdata, which CheckDelegate accepts back.
        var push = DelegateSlots.GetPush(value.GetType());
        if (push != null) push(new LuaStack(L, vm), value);
        else vm.PushObject(L, value);
    }

    // ---- strict reads ----

    public static ScriptArgumentError TypeError(IntPtr L, int pos, string expected) =>
        new(pos, expected, TypeNameAt(L, pos));

    /// <summary>
    /// Names the Lua type only, so host objects of different classes read alike here. CheckObject
    /// builds its own error when it knows the host class.
    /// </summary>
    public static string TypeNameAt(IntPtr L, int pos) => TypeName(lua_type(L, pos));

    public static double CheckNumber(IntPtr L, int pos)
    {
        // lua_tonumber gives 0 for a value it cannot convert, so the result proves nothing until
        // HoldsNumber or lua_type confirms that the slot really holds a number.
        double value = lua_tonumber(L, pos);
        if (Interop.StackExtent.HoldsNumber(L, pos, value)) return value;
        // Numeric strings convert too, and are refused here.
        if (lua_type(L, pos) != LUA_TNUMBER) throw TypeError(L, pos, "number");
        return value;
    }

    /// <summary>Truncates toward zero.</summary>
    public static int ToInt(double d) => (int)d;

    /// <summary>Truncates toward zero; a negative number yields the 32-bit two's complement.</summary>
    public static uint ToUInt(double d) => d < 0 ? unchecked((uint)(long)d) : (uint)d;

    public static bool CheckBoolean(IntPtr L, int pos)
    {
        // Lua's truthiness is not applied: nil, 0 and a missing argument are refused rather than
        // read as true or false.
        if (lua_type(L, pos) != LUA_TBOOLEAN) throw TypeError(L, pos, "boolean");
        return lua_toboolean(L, pos) != 0;
    }

    /// <summary>A string, a number (in Lua's text form) or nil (null).</summary>
    public static string? CheckString(IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        if (type == LUA_TSTRING) return ReadString(L, pos);
        if (type == LUA_TNUMBER) return ToStringOrNull(L, pos);
        // Only an explicit nil becomes null. A position beyond the top has type LUA_TNONE and
        // falls to the error, so leaving the argument out is not the same as passing nil.
        if (type == LUA_TNIL) return null;
        throw TypeError(L, pos, "string");
    }

    /// <summary>A script string taken byte for byte, or nil (null).</summary>
    public static byte[]? CheckByteString(LuaVm vm, IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        if (type == LUA_TNIL) return null;
        // The host array itself is returned, so writes to it are seen by whoever else holds that
        // object; the string path below returns a fresh copy.
        if (type == LUA_TUSERDATA && vm.ObjectAt(L, pos) is byte[] hostBytes) return hostBytes;
        if (type != LUA_TSTRING && type != LUA_TNUMBER) throw TypeError(L, pos, "string");
        // For a number this call also turns the stack slot itself into a string. The bytes belong
        // to Lua and last only while the string is reachable, hence the copy; the explicit length
        // keeps embedded zero bytes.
        byte* s = lua_tolstring(L, pos, out var len);
        return new ReadOnlySpan<byte>(s, checked((int)len)).ToArray();
    }

    /// <summary>
    /// Each successful call makes a new handle with its own reference, and the caller owns it:
    /// ScriptRoutines, for one, disposes it when a routine cannot start and again at the routine's
    /// end.
    /// </summary>
    public static LuaFunctionRef? CheckFunction(LuaVm vm, IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        if (type == LUA_TFUNCTION) return new LuaFunctionRef(vm, vm.AcquireReference(L, pos));
        if (type == LUA_TNIL) return null;
        throw TypeError(L, pos, "function");
    }

    /// <summary>
    /// Ownership is as for CheckFunction. A table holding a vector is also returned as a handle,
    /// since the value-table test of ToObject is not made here.
    /// </summary>
    public static LuaTableRef? CheckTable(LuaVm vm, IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        if (type == LUA_TTABLE) return new LuaTableRef(vm, vm.AcquireReference(L, pos));
        if (type == LUA_TNIL) return null;
        throw TypeError(L, pos, "table");
    }

    /// <summary>An object of <paramref name="type"/> (or derived), or nil (null).</summary>
    public static object? CheckObject(LuaVm vm, IntPtr L, int pos, Type type)
    {
        int luaType = lua_type(L, pos);
        if (luaType == LUA_TNIL) return null;
        if (luaType == LUA_TUSERDATA)
        {
            var obj = vm.ObjectAt(L, pos);
            // The exact type comparison comes first because it is cheaper than IsInstanceOfType
            // and settles the common case.
            if (obj != null && (obj.GetType() == type || type.IsInstanceOfType(obj))) return obj;
            if (obj != null) throw new ScriptArgumentError(pos, vm.ScriptNameOf(type), vm.ScriptNameOf(obj.GetType()));
        }
        // A parameter typed object takes any value: 5 arrives as a boxed double, a table as a
        // vector or a handle, and a missing argument as null instead of an error.
        if (type == typeof(object)) return ToObject(vm, L, pos);
        throw TypeError(L, pos, vm.ScriptNameOf(type));
    }

    public static T CheckValue<T>(LuaVm vm, IntPtr L, int pos) where T : struct
    {
        // Nil is refused because a struct has no null. The pattern unboxes a copy, so changing the
        // result does not alter the object the script holds.
        if (lua_type(L, pos) == LUA_TUSERDATA && vm.ObjectAt(L, pos) is T value) return value;
        throw TypeError(L, pos, vm.ScriptNameOf(typeof(T)));
    }

    /// <summary>An enumeration value: its userdata, or a number taken as the underlying integer.</summary>
    public static T CheckEnum<T>(LuaVm vm, IntPtr L, int pos) where T : struct, Enum
    {
        int type = lua_type(L, pos);
        if (type == LUA_TUSERDATA && vm.ObjectAt(L, pos) is T value) return value;
        // The fraction is dropped, so 2.9 selects the member with value 2. The number is not
        // compared with the defined members.
        if (type == LUA_TNUMBER) return (T)Enum.ToObject(typeof(T), (long)lua_tonumber(L, pos));
        throw TypeError(L, pos, vm.ScriptNameOf(typeof(T)));
    }

    /// <summary>A host array, or a script table converted element by element.</summary>
    public static T[]? CheckArray<T>(LuaVm vm, IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        if (type == LUA_TNIL) return null;
        // A host array is passed through by reference, while a script table is copied into a new
        // array and later changes to either do not reach the other.
        if (type == LUA_TUSERDATA && vm.ObjectAt(L, pos) is T[] array) return array;
        if (type != LUA_TTABLE) throw TypeError(L, pos, vm.ScriptNameOf(typeof(T[])));
        // Each element is pushed on top, which would shift a relative index: with the table at
        // slot 3, -1 means the table now but the element after the first lua_rawgeti.
        pos = AbsIndex(L, pos);
        int length = checked((int)lua_objlen(L, pos));
        var result = new T[length];
        lua_checkstack(L, 2);
        for (int i = 0; i < length; i++)
        {
            lua_rawgeti(L, pos, i + 1);
            try
            {
                result[i] = ReadElement<T>(vm, L, lua_gettop(L));
            }
            catch (ScriptArgumentError)
            {
                // The element's type must be read before the pop removes it. The error is rebuilt
                // because the inner one carries the element's temporary slot: for a table at 2
                // with top 2 it would blame argument 3. Reading {1, "x"} as int[] reports argument
                // 2, "table with a string element".
                string found = TypeNameAt(L, -1);
                lua_pop(L, 1);
                throw new ScriptArgumentError(pos, vm.ScriptNameOf(typeof(T[])), $"table with a {found} element");
            }
            // Popping every round keeps the stack at its starting height, so the room reserved
            // before the loop suffices for any length.
            lua_pop(L, 1);
        }
        return result;
    }

    /// <summary>
    /// The value is boxed and then unboxed as T, which succeeds only when the boxed type is exactly
    /// T. That is why each branch converts first: a double left in the box would fail the cast to
    /// int.
    /// </summary>
    private static T ReadElement<T>(LuaVm vm, IntPtr L, int pos)
    {
        object? value;
        if (typeof(T) == typeof(int)) value = ToInt(CheckNumber(L, pos));
        else if (typeof(T) == typeof(float)) value = (float)CheckNumber(L, pos);
        else if (typeof(T) == typeof(double)) value = CheckNumber(L, pos);
        else if (typeof(T) == typeof(uint)) value = ToUInt(CheckNumber(L, pos));
        else if (typeof(T) == typeof(long)) value = vm.CheckLong(L, pos);
        else if (typeof(T) == typeof(bool)) value = CheckBoolean(L, pos);
        else if (typeof(T) == typeof(string)) value = CheckString(L, pos);
        else if (typeof(T) == typeof(byte)) value = (byte)ToInt(CheckNumber(L, pos));
        else if (typeof(T) == typeof(Vector3)) value = vm.CheckVector3(L, pos);
        else if (typeof(T) == typeof(Vector2)) value = vm.CheckVector2(L, pos);
        else if (typeof(T) == typeof(Color)) value = vm.CheckColor(L, pos);
        else value = CheckObject(vm, L, pos, typeof(T));
        return (T)value!;
    }

    /// <summary>A delegate of <paramref name="type"/>: nil (null), a script function made into one, or a delegate object of that type.</summary>
    public static Delegate? CheckDelegate(LuaVm vm, IntPtr L, int pos, Type type)
    {
        int luaType = lua_type(L, pos);
        if (luaType == LUA_TNIL) return null;
        if (luaType == LUA_TFUNCTION)
        {
            var function = new LuaFunctionRef(vm, vm.AcquireReference(L, pos));
            // A script function can become only a delegate type that has a creator in
            // DelegateSlots. A missing one raises NullReferenceException, not the
            // ScriptArgumentError used for a wrong argument.
            var creator = DelegateSlots.GetCreator(type) ?? throw new NullReferenceException($"no creator for delegate type {type.FullName}");
            return ScriptDelegate.Create(type, creator, function, null, false);
        }
        if (luaType == LUA_TUSERDATA && vm.ObjectAt(L, pos) is Delegate d && type.IsInstanceOfType(d)) return d;
        throw TypeError(L, pos, vm.ScriptNameOf(type));
    }

    /// <summary>Every argument from <paramref name="from"/> to the top, each by its run-time type.</summary>
    public static object?[] CheckVariadic(LuaVm vm, IntPtr L, int from)
    {
        int top = lua_gettop(L);
        if (from > top) return [];
        // The count comes from the stack top, so trailing nils are kept as null. With from 2 and
        // top 4 there are three values, and slot 2 lands at index 0.
        var values = new object?[top - from + 1];
        for (int i = from; i <= top; i++) values[i - from] = ToObject(vm, L, i);
        return values;
    }

    /// <summary>Any value by its run-time type: numbers as double, tables of the vector types as vectors, other tables and functions as handles.</summary>
    public static object? ToObject(LuaVm vm, IntPtr L, int pos)
    {
        switch (lua_type(L, pos))
        {
            case LUA_TNIL:
            case LUA_TNONE: return null;
            case LUA_TBOOLEAN: return lua_toboolean(L, pos) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, pos);
            case LUA_TSTRING: return ReadString(L, pos);
            // The vector test runs first, so a reference is acquired only for a table that is not
            // a vector. Handles returned here and for functions are the caller's to dispose.
            case LUA_TTABLE: return vm.ValueTableAt(L, pos) ?? new LuaTableRef(vm, vm.AcquireReference(L, pos));
            case LUA_TFUNCTION: return new LuaFunctionRef(vm, vm.AcquireReference(L, pos));
            case LUA_TUSERDATA: return vm.ObjectAt(L, pos);
            case LUA_TLIGHTUSERDATA: return lua_touserdata(L, pos);
            // Of the cdata kinds only 64-bit integers are recognised; other cdata, like threads in
            // the default case, reads as null.
            case LUA_TCDATA: return vm.TryReadInt64(L, pos, out object? boxed) ? boxed : null;
            default: return null;
        }
    }

    // ---- overload type tests ----

    /// <summary>
    /// Whether the value fits <paramref name="type"/> for choosing an overload. Never raises. Nil fits any object
    /// kind; a delegate kind takes only nil or a delegate object of exactly that type; the string kind takes strings only.
    /// </summary>
    public static bool IsType(LuaVm vm, IntPtr L, int pos, Type type)
    {
        int luaType = lua_type(L, pos);
        // Has to precede the nil test: object accepts nil and every other present value, and
        // refuses only an absent argument.
        if (type == typeof(object)) return luaType != LUA_TNONE;
        // Nullable value types are not counted as value kinds, so nil fits int? but not int.
        bool valueKind = type.IsValueType && Nullable.GetUnderlyingType(type) == null;
        if (luaType == LUA_TNIL) return !valueKind;
        // Narrower than CheckString, which also takes numbers. With overloads for string and int,
        // the argument 5 therefore fits only the int one.
        if (type == typeof(string)) return luaType == LUA_TSTRING;
        if (type == typeof(bool)) return luaType == LUA_TBOOLEAN;
        // Lua has one number type, so a number fits int, float and double alike; this test cannot
        // rank such overloads against each other.
        if (IsNumeric(type)) return luaType == LUA_TNUMBER;
        if (type == typeof(long) || type == typeof(ulong)) return luaType == LUA_TNUMBER || (luaType == LUA_TCDATA && vm.TryReadInt64(L, pos, out _));
        // The table's fields are not examined, so the same table fits Vector2, Vector3 and Color
        // equally.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
            return luaType == LUA_TTABLE;
        if (type == typeof(LuaFunctionRef)) return luaType == LUA_TFUNCTION;
        if (type == typeof(LuaTableRef)) return luaType == LUA_TTABLE;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // A registered check decides alone. Without one a script function is refused here,
            // although CheckDelegate could turn it into a delegate.
            var check = DelegateSlots.GetCheck(type);
            if (check != null) return check(new LuaStack(L, vm), pos);
            return luaType == LUA_TUSERDATA && vm.ObjectAt(L, pos)?.GetType() == type;
        }
        // Elements are not inspected; a wrong one shows up only when CheckArray converts the
        // table. Host arrays are userdata and go on to the instance test below.
        if (type.IsArray && luaType == LUA_TTABLE) return true;
        // Enum types reach this point too, so a plain number does not select an enum overload even
        // though CheckEnum would read it.
        if (luaType != LUA_TUSERDATA) return false;
        var obj = vm.ObjectAt(L, pos);
        return obj != null && type.IsInstanceOfType(obj);
    }

    /// <summary>
    /// Leaves out long and ulong on purpose of the caller's logic: IsType tests them separately
    /// because they may also arrive as cdata.
    /// </summary>
    private static bool IsNumeric(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(uint)
        || type == typeof(short) || type == typeof(ushort) || type == typeof(byte) || type == typeof(sbyte)
        || type == typeof(char) || type == typeof(decimal);
}
