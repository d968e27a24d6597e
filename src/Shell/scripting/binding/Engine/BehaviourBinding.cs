using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Behaviour: a component that can be switched on and off.</summary>
internal static class BehaviourBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Behaviour>.Class(vm, typeof(Component));
        c.Var("enabled", b => b.Enabled, Arg.Bool, (b, v) => b.Enabled = v);
        c.Var("isActiveAndEnabled", b => b.IsActiveAndEnabled);
        c.Close();
    }
}
