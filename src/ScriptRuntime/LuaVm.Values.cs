/*
 * Converts values between the host and the Lua stack in both directions. The install and read
 * methods first store registry references to field names, metatables, helper functions and the
 * userdata cache; the push and check methods then work through those references. Vectors and
 * colours are copied field by field with raw access, so no metamethod runs. 64-bit integers are
 * created and classified by script-side functions, while their eight bytes are read and written
 * directly in the cdata. Host objects live in Objects under a slot number, and their userdata
 * carries only a marker and that slot.
 */
using System.Numerics;
using scenelib;
using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// Engine value types as script tables, 64-bit integers as int64_t values, host objects as userdata.
public sealed partial class LuaVm
{
    /// <summary>
    /// The numeric value indexes _valueMetaRefs, which is filled in the order of ValueTableNames,
    /// so both lists must keep the same order.
    /// </summary>
    private enum ValueTable { Vector2, Vector3, Vector4, Quaternion, Color }

    private static readonly string[] ValueTableNames = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color"];
    /// <summary>
    /// Position matters: x, y, z, w start at 0 and r, g, b, a at 4. Callers pass these starts as
    /// fieldStart, and CheckColor uses 7 directly for a.
    /// </summary>
    private static readonly string[] FieldNames = ["x", "y", "z", "w", "r", "g", "b", "a"];

    /// <summary>
    /// An entry is 0 until ReadValueMetatables has run; pushes and lookups treat 0 as no metatable.
    /// </summary>
    private readonly int[] _valueMetaRefs = new int[ValueTableNames.Length];
    private readonly int[] _fieldRefs = new int[FieldNames.Length];
    private int _newLongRef;
    private int _newULongRef;
    private int _longKindRef;
    private int _userdataCacheRef;

    private void InstallValueSupport(IntPtr L)
    {
        // Each name is kept as a registry reference, so pushes and reads fetch the key by integer
        // instead of converting a host string every time.
        for (int i = 0; i < FieldNames.Length; i++)
        {
            PushString(L, FieldNames[i]);
            _fieldRefs[i] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        // The cache maps slot to userdata with weak values: it finds the existing userdata again
        // without keeping it alive. With strong values, cached userdata would never be collected.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushString(L, "v");
        RawSetField(L, -2, "__mode");
        lua_setmetatable(L, -2);
        _userdataCacheRef = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private void ReadLongSupport(IntPtr L)
    {
        _newLongRef = RefField(L, "new_long");
        _newULongRef = RefField(L, "new_ulong");
        _longKindRef = RefField(L, "long_kind");
    }

    /// <summary>Takes the metatables of the script-side value types from the base script's support table.</summary>
    private void ReadValueMetatables(IntPtr L, int support)
    {
        for (int i = 0; i < ValueTableNames.Length; i++)
        {
            RawGetField(L, support, ValueTableNames[i]);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                throw new ScriptError($"{BaseScript} does not provide {ValueTableNames[i]}");
            }
            // On a repeated read the earlier reference is given back first, otherwise its registry
            // entry would stay occupied. luaL_ref then pops the metatable, which leaves the stack
            // level for the next round.
            if (_valueMetaRefs[i] != 0) luaL_unref(L, LUA_REGISTRYINDEX, _valueMetaRefs[i]);
            _valueMetaRefs[i] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
    }

    /// <summary>
    /// Leaves one new table on the stack. Value i goes under field fieldStart + i, so a colour with
    /// start 4 writes its third value under index 6, "b".
    /// </summary>
    private void PushValueTable(IntPtr L, ValueTable kind, int fieldStart, ReadOnlySpan<float> values)
    {
        lua_checkstack(L, 4);
        lua_createtable(L, 0, values.Length);
        for (int i = 0; i < values.Length; i++)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _fieldRefs[fieldStart + i]);
            lua_pushnumber(L, values[i]);
            lua_rawset(L, -3);
        }
        int meta = _valueMetaRefs[(int)kind];
        // Before the metatables have been read, the value is still pushed, as a plain table.
        if (meta != 0)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
            lua_setmetatable(L, -2);
        }
    }

    internal void PushVector2(IntPtr L, Vector2 v) => PushValueTable(L, ValueTable.Vector2, 0, [v.X, v.Y]);
    internal void PushVector3(IntPtr L, Vector3 v) => PushValueTable(L, ValueTable.Vector3, 0, [v.X, v.Y, v.Z]);
    internal void PushVector4(IntPtr L, Vector4 v) => PushValueTable(L, ValueTable.Vector4, 0, [v.X, v.Y, v.Z, v.W]);
    internal void PushQuaternion(IntPtr L, Quaternion q) => PushValueTable(L, ValueTable.Quaternion, 0, [q.X, q.Y, q.Z, q.W]);
    internal void PushColor(IntPtr L, Color c) => PushValueTable(L, ValueTable.Color, 4, [c.R, c.G, c.B, c.A]);

    /// <summary>Reads numeric fields of the table at <paramref name="pos"/>; false when it is not a table or a field is not a number.</summary>
    private bool ReadFields(IntPtr L, int pos, int fieldStart, Span<float> values)
    {
        if (lua_type(L, pos) != LUA_TTABLE) return false;
        // A relative index would point at another value as soon as the key is pushed.
        pos = AbsIndex(L, pos);
        lua_checkstack(L, 2);
        for (int i = 0; i < values.Length; i++)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _fieldRefs[fieldStart + i]);
            lua_rawget(L, pos);
            // The type is tested rather than converted, so a numeric string such as "1" is
            // refused.
            bool number = lua_type(L, -1) == LUA_TNUMBER;
            values[i] = number ? (float)lua_tonumber(L, -1) : 0;
            lua_pop(L, 1);
            if (!number) return false;
        }
        return true;
    }

    /// <summary>
    /// Only the fields count, not the metatable: a Vector3 table passes here with its z ignored,
    /// and a Vector4 table passes as a Quaternion.
    /// </summary>
    internal Vector2 CheckVector2(IntPtr L, int pos)
    {
        Span<float> v = stackalloc float[2];
        if (!ReadFields(L, pos, 0, v)) throw Stack.ValueCodec.TypeError(L, pos, "Vector2");
        return new Vector2(v[0], v[1]);
    }

    internal Vector3 CheckVector3(IntPtr L, int pos)
    {
        Span<float> v = stackalloc float[3];
        if (!ReadFields(L, pos, 0, v)) throw Stack.ValueCodec.TypeError(L, pos, "Vector3");
        return new Vector3(v[0], v[1], v[2]);
    }

    internal Vector4 CheckVector4(IntPtr L, int pos)
    {
        Span<float> v = stackalloc float[4];
        if (!ReadFields(L, pos, 0, v)) throw Stack.ValueCodec.TypeError(L, pos, "Vector4");
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    internal Quaternion CheckQuaternion(IntPtr L, int pos)
    {
        Span<float> v = stackalloc float[4];
        if (!ReadFields(L, pos, 0, v)) throw Stack.ValueCodec.TypeError(L, pos, "Quaternion");
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    /// <summary>A table with numeric r, g, b and an optional a (1 when absent).</summary>
    internal Color CheckColor(IntPtr L, int pos)
    {
        Span<float> v = stackalloc float[3];
        if (!ReadFields(L, pos, 4, v)) throw Stack.ValueCodec.TypeError(L, pos, "Color");
        pos = AbsIndex(L, pos);
        // Alpha is read apart from the others because ReadFields fails on a missing field. A value
        // of any other type than number also gives 1.
        lua_rawgeti(L, LUA_REGISTRYINDEX, _fieldRefs[7]);
        lua_rawget(L, pos);
        float a = lua_type(L, -1) == LUA_TNUMBER ? (float)lua_tonumber(L, -1) : 1f;
        lua_pop(L, 1);
        return new Color(v[0], v[1], v[2], a);
    }

    /// <summary>A table of one of the script-side value types as that host value, or null.</summary>
    internal object? ValueTableAt(IntPtr L, int pos)
    {
        // The metatable stays on the stack during the search and is popped before the Check call,
        // so a relative pos is valid again by then.
        if (lua_getmetatable(L, pos) == 0) return null;
        int kind = -1;
        for (int i = 0; i < _valueMetaRefs.Length && kind < 0; i++)
        {
            if (_valueMetaRefs[i] == 0) continue;
            lua_rawgeti(L, LUA_REGISTRYINDEX, _valueMetaRefs[i]);
            // The candidate is at -1 and the value's own metatable at -2. Identity decides;
            // without a match kind stays -1 and the switch gives null.
            if (lua_rawequal(L, -1, -2) != 0) kind = i;
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return (ValueTable)kind switch
        {
            ValueTable.Vector2 => CheckVector2(L, pos),
            ValueTable.Vector3 => CheckVector3(L, pos),
            ValueTable.Vector4 => CheckVector4(L, pos),
            ValueTable.Quaternion => CheckQuaternion(L, pos),
            ValueTable.Color => CheckColor(L, pos),
            _ => null,
        };
    }

    // ---- 64-bit integers ----

    internal unsafe void PushLong(IntPtr L, long value) => PushInt64(L, _newLongRef, value);

    /// <summary>
    /// The bits are kept: 18446744073709551615 travels as -1 and is read back as unsigned.
    /// </summary>
    internal unsafe void PushULong(IntPtr L, ulong value) => PushInt64(L, _newULongRef, unchecked((long)value));

    /// <summary>
    /// The constructor is called without arguments and its result overwritten in place, because a
    /// Lua number is a double and loses integer precision beyond 2^53. It must therefore return a
    /// fresh cdata on every call.
    /// </summary>
    private unsafe void PushInt64(IntPtr L, int constructor, long value)
    {
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, constructor);
        ProtectedCall(L, 0, 1, 0, top);
        *(long*)lua_topointer(L, -1) = value;
    }

    /// <summary>A number (truncated) or an int64_t / uint64_t value.</summary>
    internal long CheckLong(IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        // The cast drops the fraction towards zero: 2.9 gives 2 and -2.9 gives -2.
        if (type == LUA_TNUMBER) return (long)lua_tonumber(L, pos);
        if (type == LUA_TCDATA && TryReadInt64(L, pos, out object? boxed)) return boxed is ulong u ? unchecked((long)u) : (long)boxed!;
        throw Stack.ValueCodec.TypeError(L, pos, "long");
    }

    internal ulong CheckULong(IntPtr L, int pos)
    {
        int type = lua_type(L, pos);
        if (type == LUA_TNUMBER)
        {
            double d = lua_tonumber(L, pos);
            // A negative double goes through long so that it wraps in a defined way: -1 becomes
            // 18446744073709551615. A direct cast to ulong has no specified result for it.
            return d < 0 ? unchecked((ulong)(long)d) : (ulong)d;
        }
        if (type == LUA_TCDATA && TryReadInt64(L, pos, out object? boxed)) return boxed is long l ? unchecked((ulong)l) : (ulong)boxed!;
        throw Stack.ValueCodec.TypeError(L, pos, "ulong");
    }

    /// <summary>
    /// Asks the script-side kind function what the cdata is: 0 is no 64-bit integer, 1 is signed,
    /// anything else is read as unsigned. The question goes through PCall, so it throws inside a
    /// data setter.
    /// </summary>
    internal unsafe bool TryReadInt64(IntPtr L, int pos, out object? value)
    {
        value = null;
        pos = AbsIndex(L, pos);
        int top = lua_gettop(L);
        lua_checkstack(L, 2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _longKindRef);
        lua_pushvalue(L, pos);
        // An error in the kind function counts as "not an integer"; its message is dropped with
        // the stack reset.
        if (PCall(L, 1, 1, 0) != LUA_OK)
        {
            lua_settop(L, top);
            return false;
        }
        int kind = (int)lua_tonumber(L, -1);
        lua_settop(L, top);
        if (kind == 0) return false;
        // The value still sits at pos, which keeps the cdata alive while its bytes are read.
        long raw = *(long*)lua_topointer(L, pos);
        value = kind == 1 ? raw : unchecked((ulong)raw);
        return true;
    }

    // ---- host objects ----

    /// <summary>Pushes a host object as its one userdata; an engine object that has been destroyed is pushed as nil.</summary>
    internal unsafe void PushObject(IntPtr L, object? obj)
    {
        if (obj == null || (obj is scenelib.Object engineObject && !engineObject.IsAlive))
        {
            lua_pushnil(L);
            return;
        }
        lua_checkstack(L, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _userdataCacheRef);
        if (Objects.TryGetSlot(obj, out int slot))
        {
            lua_rawgeti(L, -1, slot);
            // A known slot may have lost its userdata to the collector; the weak entry is then nil
            // and a new userdata is made below.
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            lua_pop(L, 1);
        }
        int meta = MetatableFor(L, obj.GetType());
        slot = Objects.Add(obj);
        int* data = (int*)lua_newuserdata(L, BoundaryKeys.UserdataSize);
        data[0] = BoundaryKeys.UserdataMagic;
        data[1] = slot;
        lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
        lua_setmetatable(L, -2);
        // The copy is consumed by the cache entry, with the cache at -3. Removing the cache
        // afterwards leaves only the userdata on the stack.
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, slot);
        lua_remove(L, -2);
    }

    /// <summary>The host object of one of this runtime's userdata at <paramref name="pos"/>, or null.</summary>
    internal unsafe object? ObjectAt(IntPtr L, int pos)
    {
        // Two calls, not three: only userdata have an address, and a light one has no length.
        int* data = (int*)lua_touserdata(L, pos);
        // The length is checked before the contents, so the marker and slot are read only from a
        // block of the expected size. The marker then tells this runtime's userdata from others of
        // equal size.
        if (data == null || lua_objlen(L, pos) != BoundaryKeys.UserdataSize) return null;
        return data[0] == BoundaryKeys.UserdataMagic ? Objects.Get(data[1]) : null;
    }

    /// <summary>Number of host objects scripts currently hold.</summary>
    public int HostObjectCount => Objects.Count;
}
