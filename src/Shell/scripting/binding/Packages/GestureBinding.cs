/*
 * Registers Gesture for scripts with six read-only values for swipes, pinches and twists.
 * Position, timing and picked object are not repeated here, because FingerBase is named as the
 * base and registers them.
 */
using ScriptRuntime;
using Stagecraft.Gestures;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Gestures.Gesture: one recognised gesture, handed to the handlers.</summary>
internal static class GestureBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Gesture>.Class(vm, typeof(FingerBase));
        c.Var("swipe", g => g.Swipe);
        c.Var("swipeLength", g => g.SwipeLength);
        c.Var("swipeVector", g => g.SwipeVector);
        c.Var("deltaPinch", g => g.DeltaPinch);
        c.Var("twistAngle", g => g.TwistAngle);
        c.Var("twoFingerDistance", g => g.TwoFingerDistance);
        c.Close();
    }
}
