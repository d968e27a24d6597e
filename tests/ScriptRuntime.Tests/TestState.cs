using ScriptRuntime;
using ScriptRuntime.Loading;

/// <summary>A loader and a state over it, started unless asked otherwise; disposes both.</summary>
internal sealed class TestState : IDisposable
{
    /// <param name="nativeTrampoline">false to use the Lua-side wrapper host functions fall back to.</param>
    public TestState(bool start = true, bool nativeTrampoline = true)
    {
        Loader = new ScriptFileLoader();
        Vm = new LuaVm(Loader, nativeTrampoline);
        if (start) Vm.Start();
    }

    public ScriptFileLoader Loader { get; }
    public LuaVm Vm { get; }

    /// <summary>Binds global host functions.</summary>
    public TestState With(params (string Name, ScriptCallback Callback)[] functions)
    {
        Vm.OpenModule();
        foreach (var (name, callback) in functions) Vm.BindFunction(name, callback);
        Vm.CloseModule();
        return this;
    }

    public object? Eval(string code) => Vm.Evaluate(code, "=test");

    public string ErrorOf(string code) => Assert.Throws<ScriptError>(() => Vm.DoString(code, "=test")).Message;

    public void Dispose()
    {
        Vm.Dispose();
        Loader.Dispose();
    }
}
