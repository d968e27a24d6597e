using scenelib.Events;
using ScriptRuntime;

namespace ScriptBinding.Events;

/// <summary>
/// The engine events: without argument, and with one bool, float, 2-vector, string or int argument. Each is its own
/// class with listeners of the matching action delegate (a script function is converted on the spot). The shared
/// listener-list base has no table of its own, so each event binds its members itself.
/// </summary>
internal static class EngineEventBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<EngineEvent>.Class(vm, null);
        var listener = Arg.Delegate<EngineAction>();
        c.Method("AddListener", listener, (e, call) => e.AddListener(call!));
        c.Method("RemoveListener", listener, (e, call) => e.RemoveListener(call!));
        c.Method("Invoke", e => e.Invoke());
        BindBase(c);
        c.Close();
    }

    public static void Register<T0>(LuaVm vm, string name)
    {
        var c = ClassBuilder<EngineEvent<T0>>.Class(vm, null, name);
        var listener = Arg.Delegate<EngineAction<T0>>();
        c.Method("AddListener", listener, (e, call) => e.AddListener(call!));
        c.Method("RemoveListener", listener, (e, call) => e.RemoveListener(call!));
        c.Method("Invoke", ValueReader<T0>(), (e, arg0) => e.Invoke(arg0));
        BindBase(c);
        c.Close();
    }

    private static void BindBase<T>(ClassBuilder<T> c) where T : EngineEventBase
    {
        c.Method("RemoveAllListeners", e => e.RemoveAllListeners());
        c.Var("listenerCount", e => e.ListenerCount);
    }

    private static ArgReader<T0> ValueReader<T0>() => (s, p) => (T0)s.ReadAs(p, typeof(T0))!;
}
