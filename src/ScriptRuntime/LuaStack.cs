using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime.Stack;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

/// <summary>
/// The stack of the script that called a host function: arguments by position (1 is the first, the object for a
/// method), typed pushes of results. Strict reads throw <see cref="ScriptArgumentError"/>; the <c>Is</c> tests never throw.
/// </summary>
public readonly struct LuaStack
{
    internal LuaStack(IntPtr state, LuaVm vm)
    {
        State = state;
        Vm = vm;
    }

    internal IntPtr State { get; }

    public LuaVm Vm { get; }

    /// <summary>Number of values on the stack: the argument count inside a host function.</summary>
    public int ArgCount => Interop.StackExtent.Count(State);

    public string TypeNameAt(int pos) => ValueCodec.TypeNameAt(State, pos);

    public bool IsNil(int pos) => IsNoneOrNil(State, pos);

    // ---- strict reads ----

    public double CheckNumber(int pos) => ValueCodec.CheckNumber(State, pos);

    public float CheckFloat(int pos) => (float)ValueCodec.CheckNumber(State, pos);

    /// <summary>A number truncated toward zero.</summary>
    public int CheckInt(int pos) => ValueCodec.ToInt(ValueCodec.CheckNumber(State, pos));

    /// <summary>A number truncated toward zero; negative numbers give their 32-bit two's complement.</summary>
    public uint CheckUInt(int pos) => ValueCodec.ToUInt(ValueCodec.CheckNumber(State, pos));

    public byte CheckByte(int pos) => unchecked((byte)ValueCodec.ToInt(ValueCodec.CheckNumber(State, pos)));

    /// <summary>A character from its code (low 16 bits).</summary>
    public char CheckChar(int pos) => unchecked((char)ValueCodec.ToInt(ValueCodec.CheckNumber(State, pos)));

    /// <summary>An int64_t value or a plain number.</summary>
    public long CheckLong(int pos) => Vm.CheckLong(State, pos);

    public ulong CheckULong(int pos) => Vm.CheckULong(State, pos);

    /// <summary>A boolean; nil is refused, not taken as false.</summary>
    public bool CheckBool(int pos) => ValueCodec.CheckBoolean(State, pos);

    /// <summary>A string (numbers in their text form) or nil (null).</summary>
    public string? CheckString(int pos) => ValueCodec.CheckString(State, pos);

    /// <summary>A script string taken byte for byte (or a host byte array), or nil.</summary>
    public byte[]? CheckByteString(int pos) => ValueCodec.CheckByteString(Vm, State, pos);

    /// <summary>A new handle on the function (the receiver owns it), or null for nil.</summary>
    public LuaFunctionRef? CheckFunction(int pos) => ValueCodec.CheckFunction(Vm, State, pos);

    /// <summary>A new handle on the table (the receiver owns it), or null for nil.</summary>
    public LuaTableRef? CheckTable(int pos) => ValueCodec.CheckTable(Vm, State, pos);

    public Vector2 CheckVector2(int pos) => Vm.CheckVector2(State, pos);
    public Vector3 CheckVector3(int pos) => Vm.CheckVector3(State, pos);
    public Vector4 CheckVector4(int pos) => Vm.CheckVector4(State, pos);
    public Quaternion CheckQuaternion(int pos) => Vm.CheckQuaternion(State, pos);
    public Color CheckColor(int pos) => Vm.CheckColor(State, pos);

    /// <summary>An object of <typeparamref name="T"/> or a derived class, or nil (null). A destroyed engine object is returned as it is.</summary>
    public T? CheckObject<T>(int pos) where T : class
    {
        // The exact class first: the general test against a type parameter goes through a helper in shared generic code.
        var obj = Vm.ObjectAt(State, pos);
        if (obj != null && (obj.GetType() == typeof(T) || obj is T)) return Unsafe.As<T>(obj);
        return (T?)ValueCodec.CheckObject(Vm, State, pos, typeof(T));
    }

    public object? CheckObject(int pos, Type type) => ValueCodec.CheckObject(Vm, State, pos, type);

    /// <summary>The host object of one of this runtime's userdata at <paramref name="pos"/>, or null for any other value.</summary>
    internal object? ObjectAt(int pos) => Vm.ObjectAt(State, pos);

    /// <summary>A boxed value (rectangle and the like) held by userdata.</summary>
    public T CheckValue<T>(int pos) where T : struct => ValueCodec.CheckValue<T>(Vm, State, pos);

    public T CheckEnum<T>(int pos) where T : struct, Enum => ValueCodec.CheckEnum<T>(Vm, State, pos);

    /// <summary>A host array of <typeparamref name="T"/>, or a script table converted to one; nil gives null.</summary>
    public T[]? CheckArray<T>(int pos) => ValueCodec.CheckArray<T>(Vm, State, pos);

    /// <summary>Nil (null), a script function made into a delegate through the type's creator slot, or a delegate object of that type.</summary>
    public T? CheckDelegate<T>(int pos) where T : Delegate => (T?)ValueCodec.CheckDelegate(Vm, State, pos, typeof(T));

    public Delegate? CheckDelegate(int pos, Type type) => ValueCodec.CheckDelegate(Vm, State, pos, type);

    /// <summary>Every argument from <paramref name="from"/> on, each by its run-time type.</summary>
    public object?[] CheckVariadic(int from) => ValueCodec.CheckVariadic(Vm, State, from);

    /// <summary>The strict read's type error for <paramref name="pos"/>: "{expected} expected, got {what is there}".</summary>
    public ScriptArgumentError TypeError(int pos, Type expected) => ValueCodec.TypeError(State, pos, Vm.ScriptNameOf(expected));

    /// <summary>The value by its run-time type (numbers as double, other tables and functions as new handles the caller owns).</summary>
    public object? ToObject(int pos) => ValueCodec.ToObject(Vm, State, pos);

    /// <summary>Strict read of <paramref name="type"/>, for code that only knows the type at run time.</summary>
    public object? ReadAs(int pos, Type type)
    {
        if (type == typeof(object)) return ToObject(pos);
        if (type == typeof(int)) return CheckInt(pos);
        if (type == typeof(float)) return CheckFloat(pos);
        if (type == typeof(double)) return CheckNumber(pos);
        if (type == typeof(uint)) return CheckUInt(pos);
        if (type == typeof(long)) return CheckLong(pos);
        if (type == typeof(ulong)) return CheckULong(pos);
        if (type == typeof(byte)) return CheckByte(pos);
        if (type == typeof(char)) return CheckChar(pos);
        if (type == typeof(bool)) return CheckBool(pos);
        if (type == typeof(string)) return CheckString(pos);
        if (type == typeof(Vector2)) return CheckVector2(pos);
        if (type == typeof(Vector3)) return CheckVector3(pos);
        if (type == typeof(Vector4)) return CheckVector4(pos);
        if (type == typeof(Quaternion)) return CheckQuaternion(pos);
        if (type == typeof(Color)) return CheckColor(pos);
        if (type == typeof(LuaFunctionRef)) return CheckFunction(pos);
        if (type == typeof(LuaTableRef)) return CheckTable(pos);
        if (type.IsEnum)
        {
            if (lua_type(State, pos) == LUA_TNUMBER) return Enum.ToObject(type, (long)CheckNumber(pos));
            return ValueCodec.CheckObject(Vm, State, pos, type) ?? throw ValueCodec.TypeError(State, pos, Vm.ScriptNameOf(type));
        }
        if (typeof(Delegate).IsAssignableFrom(type)) return CheckDelegate(pos, type);
        var value = ValueCodec.CheckObject(Vm, State, pos, type);
        if (value == null && type.IsValueType) throw ValueCodec.TypeError(State, pos, Vm.ScriptNameOf(type));
        return value;
    }

    // ---- overload type tests ----

    /// <summary>Whether the value at <paramref name="pos"/> fits <paramref name="type"/> (nil fits any object kind; strings only for string; delegates only as delegate objects).</summary>
    public bool IsType(int pos, Type type) => ValueCodec.IsType(Vm, State, pos, type);

    public bool IsType<T>(int pos) => ValueCodec.IsType(Vm, State, pos, typeof(T));

    public bool IsNumber(int pos) => lua_type(State, pos) == LUA_TNUMBER;

    public bool IsString(int pos) => lua_type(State, pos) == LUA_TSTRING;

    public bool IsBool(int pos) => lua_type(State, pos) == LUA_TBOOLEAN;

    public bool IsFunction(int pos) => lua_type(State, pos) == LUA_TFUNCTION;

    public bool IsTable(int pos) => lua_type(State, pos) == LUA_TTABLE;

    /// <summary>True when the value is one of this runtime's userdata whose object is an engine object that has been destroyed, or nil.</summary>
    public bool IsNilOrDestroyed(int pos)
    {
        if (IsNoneOrNil(State, pos)) return true;
        return Vm.ObjectAt(State, pos) is scenelib.Object engineObject && !engineObject.IsAlive;
    }

    // ---- pushes ----

    public void PushNil() => lua_pushnil(State);
    public void Push(double value) => lua_pushnumber(State, value);
    public void Push(float value) => lua_pushnumber(State, value);
    public void Push(int value) => lua_pushnumber(State, value);
    public void Push(uint value) => lua_pushnumber(State, value);
    public void Push(long value) => Vm.PushLong(State, value);
    public void Push(ulong value) => Vm.PushULong(State, value);
    public void Push(bool value) => lua_pushboolean(State, value ? 1 : 0);

    public void Push(string? value)
    {
        if (value == null) lua_pushnil(State);
        else PushString(State, value);
    }

    public void Push(Vector2 value) => Vm.PushVector2(State, value);
    public void Push(Vector3 value) => Vm.PushVector3(State, value);
    public void Push(Vector4 value) => Vm.PushVector4(State, value);
    public void Push(Quaternion value) => Vm.PushQuaternion(State, value);
    public void Push(Color value) => Vm.PushColor(State, value);

    /// <summary>Pushes the function or table a handle holds (nil for a released handle).</summary>
    public void Push(LuaRef? handle) => ValueCodec.PushHandle(Vm, State, handle);

    /// <summary>Pushes any value by its run-time type; host objects as their one userdata, destroyed engine objects as nil.</summary>
    public void Push(object? value) => ValueCodec.PushAny(Vm, State, value);

    /// <summary>Pushes a host object as a value of its class, without looking at its kind first.</summary>
    public void PushObject(object? value) => Vm.PushObject(State, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PushValue<T>(T value) => ValueCodec.Push(Vm, State, value);

    /// <summary>Pushes a host function (a new closure) onto the stack.</summary>
    public void PushFunction(ScriptCallback callback, string name) => Vm.PushFunction(State, callback, name);
}
