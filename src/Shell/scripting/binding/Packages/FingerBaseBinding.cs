/*
 * Registers FingerBase for scripts as a set of properties with getters only, so a script can read
 * a touch but has no setter here to change it. It has no registered base itself, and
 * GestureBinding names it as the base of Gesture.
 */
using ScriptRuntime;
using Stagecraft.Gestures;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Gestures.FingerBase: where a finger is and what it picked.</summary>
internal static class FingerBaseBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<FingerBase>.Class(vm, null);
        c.Var("fingerIndex", f => f.FingerIndex);
        c.Var("touchCount", f => f.TouchCount);
        c.Var("startPosition", f => f.StartPosition);
        c.Var("position", f => f.Position);
        c.Var("deltaPosition", f => f.DeltaPosition);
        c.Var("actionTime", f => f.ActionTime);
        c.Var("deltaTime", f => f.DeltaTime);
        c.Var("pickedObject", f => f.PickedObject);
        c.Var("pickedUIElement", f => f.PickedUIElement);
        c.Var("isOverUIElement", f => f.IsOverUIElement);
        c.Close();
    }
}
