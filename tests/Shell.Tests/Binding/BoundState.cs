using scenelib;
using scenelib.Hosting;
using scenelib.UI;
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Shell.Tests.Binding;

/// <summary>A started state with the whole binding installed, over a fresh world in a headless host that lays out and draws UI; disposes the state and its loader.</summary>
internal sealed class BoundState : IDisposable
{
    public BoundState(int width = 400, int height = 300)
    {
        World.Reset();
        Host = new HeadlessHost(width, height);
        UIRenderer.Attach(Host.Loop, Host.Device);
        Loader = new ScriptFileLoader();
        Vm = new LuaVm(Loader);
        LuaBinder.Bind(Vm);
        DelegateFactory.Init();
        Vm.Start();
    }

    public HeadlessHost Host { get; }

    public void Frame(int count = 1) => Host.Step(count);
    public ScriptFileLoader Loader { get; }
    public LuaVm Vm { get; }

    public void Run(string code) => Vm.DoString(code, "=test");

    public object? Eval(string code) => Vm.Evaluate(code, "=test");

    /// <summary>The script error a chunk raises.</summary>
    public ScriptError Fail(string code) => Assert.ThrowsAny<ScriptError>(() => Vm.DoString(code, "=test"));

    /// <summary>A global function of the state as a delegate of <typeparamref name="T"/>, made on the constructor road.</summary>
    public T Delegate<T>(string constructorCall) where T : System.Delegate => (T)Eval("return " + constructorCall)!;

    public void Dispose()
    {
        Vm.Dispose();
        Loader.Dispose();
    }
}
