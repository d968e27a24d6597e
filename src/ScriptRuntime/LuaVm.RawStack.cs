using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// Raw stack operations for host code that installs native modules (the JSON module) by hand.
public sealed partial class LuaVm
{
    /// <summary>The pseudo-index of the registry, for <see cref="GetField"/> and <see cref="SetField"/>.</summary>
    public const int RegistryIndex = LUA_REGISTRYINDEX;

    /// <summary>The pseudo-index of the global table.</summary>
    public const int GlobalsIndex = LUA_GLOBALSINDEX;

    public int GetTop()
    {
        EnsureUsable();
        return lua_gettop(_current);
    }

    public void SetTop(int top)
    {
        EnsureUsable();
        lua_settop(_current, top);
    }

    /// <summary>Pushes the entry <paramref name="key"/> of the table at <paramref name="index"/> (raw, no metamethods).</summary>
    public void GetField(int index, string key)
    {
        EnsureUsable();
        RawGetField(_current, index, key);
    }

    /// <summary>Pops the top value into the entry <paramref name="key"/> of the table at <paramref name="index"/> (raw).</summary>
    public void SetField(int index, string key)
    {
        EnsureUsable();
        if (lua_type(_current, index) != LUA_TTABLE) throw new ScriptError($"SetField {key}: the value at {index} is not a table");
        RawSetField(_current, index, key);
    }

    /// <summary>Calls lua-cjson's opener (its strict or safe variant) protected, leaving the module table on the stack.</summary>
    public void OpenCJson(bool safe = false)
    {
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            lua_pushcclosure_native(L, NativeLibraries.CJsonExport(safe ? "luaopen_cjson_safe" : "luaopen_cjson"), 0);
            ProtectedCall(L, 0, 1, 0, top);
        }
        finally { Exit(); }
    }
}
