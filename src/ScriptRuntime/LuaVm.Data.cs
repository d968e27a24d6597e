using ScriptRuntime.Data;
using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// Data variables: setters that only store a value (a position, a colour, a text) and never run script code. Script
// code compiled by the JIT calls them through the FFI without leaving compiled code; the ordinary setter stays
// behind them for everything unusual, so errors read as they always did.
public sealed partial class LuaVm
{
    private int _dataCallDepth;

    /// <summary>The state's remembered script strings, for the text a data setter receives.</summary>
    internal ScriptStrings Strings { get; } = new();

    /// <summary>
    /// A variable like <see cref="BindVar"/> whose setter <paramref name="set"/> only stores the value: it must never
    /// run script code (a call into the state from inside it fails). <paramref name="setter"/> is the ordinary
    /// setter, used whenever the object or the value is not the plain case.
    /// </summary>
    public void BindDataVar<TTarget, TValue>(string name, ScriptCallback? getter, ScriptCallback setter, Action<TTarget, TValue> set)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(set);
        int kind = ValueParts.KindOf<TValue>();
        if (kind == 0) throw new ArgumentException($"a data variable cannot take {typeof(TValue).Name}", nameof(set));
        var L = InnermostTable(name);
        if (getter != null) AddAccessor(L, BoundaryKeys.Getters, name, getter);
        PushAccessorTable(L, BoundaryKeys.Setters);
        int top = lua_gettop(L);
        var data = new DataSetter<TTarget, TValue>(this, set);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _dataSetterRef);
        lua_pushnumber(L, kind);
        int id = PushFunction(L, setter, name, data);
        lua_pushnumber(L, id);
        PushFunction(L, _ => throw data.TakeFailure(), name);
        ProtectedCall(L, 4, 1, 0, top);
        RawSetField(L, -2, name);
        lua_pop(L, 1);
        RegistrationObserver?.VariableBound(name, getter != null, writable: true);
    }

    internal void EnterDataCall() => _dataCallDepth++;

    internal void LeaveDataCall() => _dataCallDepth--;

    /// <summary>Inside a data setter the state is in the middle of compiled code and must not be entered.</summary>
    private void EnsureNotInDataCall()
    {
        if (_dataCallDepth != 0)
            throw new InvalidOperationException("a data variable's setter tried to run script code; bind it as an ordinary variable");
    }
}
