using scenelib.Events;
using ScriptRuntime;

namespace ScriptBinding.Events;

/// <summary>
/// The engine events with one argument (bool, float, 2-vector, string, int): each instantiation is its own class,
/// with listeners of the matching action delegate (a script function is converted on the spot).
/// </summary>
internal static class EngineEventBinding
{
    public static void Register<T0>(LuaVm vm, string name)
    {
        var c = ClassBuilder<EngineEvent<T0>>.Class(vm, typeof(EngineEventBase), name);
        var listener = Arg.Delegate<EngineAction<T0>>();
        c.Method("AddListener", listener, (e, l) => e.AddListener(l!));
        c.Method("RemoveListener", listener, (e, l) => e.RemoveListener(l!));
        c.Method("Invoke", ValueReader<T0>(), (e, v) => e.Invoke(v));
        c.Close();
    }

    private static ArgReader<T0> ValueReader<T0>() => (s, p) => (T0)s.ReadAs(p, typeof(T0))!;
}
