namespace ScriptRuntime;

/// <summary>
/// The function a global name holds, kept between calls for a caller that calls it every frame: each
/// <see cref="Resolve"/> reads the global raw and compares it with the kept handle, and looks the name up again (the
/// protected lookup, with metamethods and dotted names) only when it no longer holds that function. A script that
/// assigns another function to the name gets that one called from then on. Main thread only; the owner disposes it.
/// </summary>
public sealed class LuaGlobalFunction : IDisposable
{
    private readonly LuaVm _vm;
    private readonly string _name;
    private LuaFunctionRef? _function;

    public LuaGlobalFunction(LuaVm vm, string name)
    {
        ArgumentNullException.ThrowIfNull(vm);
        ArgumentNullException.ThrowIfNull(name);
        (_vm, _name) = (vm, name);
    }

    /// <summary>The function the name holds now, or null when it holds none.</summary>
    public LuaFunctionRef? Resolve()
    {
        if (_function != null && _vm.GlobalHolds(_name, _function)) return _function;
        _function?.Dispose();
        _function = _vm.GetFunction(_name);
        return _function;
    }

    public void Dispose()
    {
        _function?.Dispose();
        _function = null;
    }
}
