/*
 * Exposes ParMove, a ScriptBehaviour, to scripts, which can tune its motion and start it towards a
 * target.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>ParMove: particles drawn towards a UI target.</summary>
internal static class ParMoveBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ParMove>.Class(vm, typeof(ScriptBehaviour));
        // Shared by Play and the target variable, so both convert a RectTransform in the same way.
        var rect = Arg.Object<RectTransform>();
        c.Method("Play", rect, (p, transform) => p.Play(transform));
        c.Var("target", p => p.target, rect, (p, v) => p.target = v);
        c.Var("speed", p => p.speed, Arg.Float, (p, v) => p.speed = v);
        c.Var("smoothTime", p => p.smoothTime, Arg.Float, (p, v) => p.smoothTime = v);
        c.Close();
    }
}
