/*
 * Lets scripts stop one routine or all routines of a behaviour; types registered with
 * ScriptBehaviour as their base build on these members.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.ScriptBehaviour: the behaviour base with lifecycle hooks and routines.</summary>
internal static class ScriptBehaviourBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ScriptBehaviour>.Class(vm, typeof(Behaviour));
        c.Method("StopRoutine", Arg.Object<Routine>(), (b, routine) => b.StopRoutine(routine));
        c.Method("StopAllRoutines", b => b.StopAllRoutines());
        c.Close();
    }
}
