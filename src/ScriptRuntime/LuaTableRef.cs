using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

/// <summary>A handle on a script table: its border length, values by 1-based index, and its entries as host values.</summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(LuaVm vm, int reference) : base(vm, reference) { }

    /// <summary>The table's border length (#t).</summary>
    public int Length
    {
        get
        {
            var L = EnterAndPush();
            try
            {
                int length = checked((int)lua_objlen(L, -1));
                lua_pop(L, 1);
                return length;
            }
            finally { Vm.Exit(); }
        }
    }

    /// <summary>The value at a 1-based index, converted by its run-time type (raw access, no metamethods).</summary>
    public object? this[int index]
    {
        get
        {
            var L = EnterAndPush();
            try
            {
                lua_rawgeti(L, -1, index);
                var value = Stack.ValueCodec.ToObject(Vm, L, -1);
                lua_pop(L, 2);
                return value;
            }
            finally { Vm.Exit(); }
        }
    }

    /// <summary>The value under a string key (raw access).</summary>
    public object? this[string key]
    {
        get
        {
            var L = EnterAndPush();
            try
            {
                RawGetField(L, -1, key);
                var value = Stack.ValueCodec.ToObject(Vm, L, -1);
                lua_pop(L, 2);
                return value;
            }
            finally { Vm.Exit(); }
        }
    }

    /// <summary>A snapshot of the entries, keys and values converted to host values (nested tables and functions as new handles).</summary>
    public IReadOnlyList<KeyValuePair<object?, object?>> Entries()
    {
        var L = EnterAndPush();
        try
        {
            var entries = new List<KeyValuePair<object?, object?>>();
            int table = lua_gettop(L);
            lua_checkstack(L, 4);
            lua_pushnil(L);
            while (lua_next(L, table) != 0)
            {
                lua_pushvalue(L, -2);
                var key = Stack.ValueCodec.ToObject(Vm, L, -1);
                var value = Stack.ValueCodec.ToObject(Vm, L, -2);
                entries.Add(new KeyValuePair<object?, object?>(key, value));
                lua_pop(L, 2);
            }
            lua_pop(L, 1);
            return entries;
        }
        finally { Vm.Exit(); }
    }

    /// <summary>The array part as host values, 1 to <see cref="Length"/>.</summary>
    public object?[] ToArray()
    {
        var L = EnterAndPush();
        try
        {
            int table = lua_gettop(L);
            int length = checked((int)lua_objlen(L, table));
            var values = new object?[length];
            for (int i = 0; i < length; i++)
            {
                lua_rawgeti(L, table, i + 1);
                values[i] = Stack.ValueCodec.ToObject(Vm, L, -1);
                lua_pop(L, 1);
            }
            lua_pop(L, 1);
            return values;
        }
        finally { Vm.Exit(); }
    }

    private IntPtr EnterAndPush()
    {
        if (Reference == 0) throw new ScriptError("the script table has been released");
        var L = Vm.Enter();
        lua_checkstack(L, 6);
        Vm.PushReference(L, Reference);
        return L;
    }
}
