/*
 * Registers the add-on packages: gestures and tweening through BindPackages, the list view and the
 * colour effects through two smaller methods. Bind opens Stagecraft around BindPackages, then
 * opens it again later with ListView and UIEffects inside it for the other two. BindPackages opens
 * its own nested modules, while the smaller methods and BindTweenAccessors write into the one
 * their caller has open. Classes are registered by binding types, and delegates by passing a
 * closed Constructor method to BindFunction, so a script can turn a function into the exact
 * delegate type an API expects.
 */
using scenelib;
using ScriptBinding.Packages;
using ScriptRuntime;
using Stagecraft.Gestures;
using Stagecraft.Tweening;
using Stagecraft.Tweening.Core;

namespace ScriptBinding;

public static partial class LuaBinder
{
    /// <summary>The packages' namespaces: touch gestures, then tweening.</summary>
    private static void BindPackages(LuaVm vm)
    {
        // Bind has already opened Stagecraft, so these classes become
        // Stagecraft.Gestures.GestureRecognizer and so on.
        vm.OpenModule("Gestures");
        GestureRecognizerBinding.Register(vm);
        GestureBinding.Register(vm);
        FingerBaseBinding.Register(vm);
        // Reopens the name of the class registered just above, to hold the delegate types nested
        // in it. A script therefore writes Stagecraft.Gestures.GestureRecognizer.TapHandler, the
        // same path as in C#.
        vm.OpenModule("GestureRecognizer");
        // Each handler is a delegate type of its own, and delegates of different types do not
        // convert to one another even when their signatures match. That is why every handler has
        // its own line and the string has to name the same type as the type argument.
        vm.BindFunction("CancelHandler", Constructor<GestureRecognizer.CancelHandler>);
        vm.BindFunction("TwoFingerCancelHandler", Constructor<GestureRecognizer.TwoFingerCancelHandler>);
        vm.BindFunction("TouchBeganHandler", Constructor<GestureRecognizer.TouchBeganHandler>);
        vm.BindFunction("TouchHeldHandler", Constructor<GestureRecognizer.TouchHeldHandler>);
        vm.BindFunction("TouchEndedHandler", Constructor<GestureRecognizer.TouchEndedHandler>);
        vm.BindFunction("TapHandler", Constructor<GestureRecognizer.TapHandler>);
        vm.BindFunction("DoubleTapHandler", Constructor<GestureRecognizer.DoubleTapHandler>);
        vm.BindFunction("LongPressBeganHandler", Constructor<GestureRecognizer.LongPressBeganHandler>);
        vm.BindFunction("LongPressHandler", Constructor<GestureRecognizer.LongPressHandler>);
        vm.BindFunction("LongPressEndedHandler", Constructor<GestureRecognizer.LongPressEndedHandler>);
        vm.BindFunction("DragBeganHandler", Constructor<GestureRecognizer.DragBeganHandler>);
        vm.BindFunction("DragHandler", Constructor<GestureRecognizer.DragHandler>);
        vm.BindFunction("DragEndedHandler", Constructor<GestureRecognizer.DragEndedHandler>);
        vm.BindFunction("SwipeBeganHandler", Constructor<GestureRecognizer.SwipeBeganHandler>);
        vm.BindFunction("SwipeHandler", Constructor<GestureRecognizer.SwipeHandler>);
        vm.BindFunction("SwipeEndedHandler", Constructor<GestureRecognizer.SwipeEndedHandler>);
        // The two-finger handlers are separate types from the one-finger ones above, so a script
        // has to pick the constructor that matches the event it subscribes to.
        vm.BindFunction("TwoFingerTouchBeganHandler", Constructor<GestureRecognizer.TwoFingerTouchBeganHandler>);
        vm.BindFunction("TwoFingerTouchHeldHandler", Constructor<GestureRecognizer.TwoFingerTouchHeldHandler>);
        vm.BindFunction("TwoFingerTouchEndedHandler", Constructor<GestureRecognizer.TwoFingerTouchEndedHandler>);
        vm.BindFunction("TwoFingerTapHandler", Constructor<GestureRecognizer.TwoFingerTapHandler>);
        vm.BindFunction("TwoFingerDoubleTapHandler", Constructor<GestureRecognizer.TwoFingerDoubleTapHandler>);
        vm.BindFunction("TwoFingerLongPressBeganHandler", Constructor<GestureRecognizer.TwoFingerLongPressBeganHandler>);
        vm.BindFunction("TwoFingerLongPressHandler", Constructor<GestureRecognizer.TwoFingerLongPressHandler>);
        vm.BindFunction("TwoFingerLongPressEndedHandler", Constructor<GestureRecognizer.TwoFingerLongPressEndedHandler>);
        vm.BindFunction("TwistHandler", Constructor<GestureRecognizer.TwistHandler>);
        vm.BindFunction("TwistEndedHandler", Constructor<GestureRecognizer.TwistEndedHandler>);
        vm.BindFunction("PinchHandler", Constructor<GestureRecognizer.PinchHandler>);
        vm.BindFunction("PinchInHandler", Constructor<GestureRecognizer.PinchInHandler>);
        vm.BindFunction("PinchOutHandler", Constructor<GestureRecognizer.PinchOutHandler>);
        vm.BindFunction("PinchEndedHandler", Constructor<GestureRecognizer.PinchEndedHandler>);
        vm.BindFunction("TwoFingerDragBeganHandler", Constructor<GestureRecognizer.TwoFingerDragBeganHandler>);
        vm.BindFunction("TwoFingerDragHandler", Constructor<GestureRecognizer.TwoFingerDragHandler>);
        vm.BindFunction("TwoFingerDragEndedHandler", Constructor<GestureRecognizer.TwoFingerDragEndedHandler>);
        vm.BindFunction("TwoFingerSwipeBeganHandler", Constructor<GestureRecognizer.TwoFingerSwipeBeganHandler>);
        vm.BindFunction("TwoFingerSwipeHandler", Constructor<GestureRecognizer.TwoFingerSwipeHandler>);
        vm.BindFunction("TwoFingerSwipeEndedHandler", Constructor<GestureRecognizer.TwoFingerSwipeEndedHandler>);
        vm.BindFunction("ReadyHandler", Constructor<GestureRecognizer.ReadyHandler>);
        vm.BindFunction("OverUIElementHandler", Constructor<GestureRecognizer.OverUIElementHandler>);
        vm.BindFunction("UIElementTouchEndedHandler", Constructor<GestureRecognizer.UIElementTouchEndedHandler>);
        // Closes GestureRecognizer; the next call closes Gestures and leaves Stagecraft open for
        // the tweening part.
        vm.CloseModule();
        vm.CloseModule();

        vm.OpenModule("Tweening");
        TweensBinding.Register(vm);
        EaseBinding.Register(vm);
        TweenBinding.Register(vm);
        SequenceBinding.Register(vm);
        TweenerBinding.Register(vm);
        LoopTypeBinding.Register(vm);
        PathModeBinding.Register(vm);
        PathTypeBinding.Register(vm);
        RotateModeBinding.Register(vm);
        // The plain callback keeps its C# name; the generic form on the next line adds its
        // argument, scenelib.SceneObject, with the dot turned into an underscore.
        vm.BindFunction("TweenCallback", Constructor<TweenCallback>);
        vm.BindFunction("TweenCallback_scenelib_SceneObject", Constructor<TweenCallback<SceneObject>>);
        // Plugins itself gets no registrations; it is opened only so that Options sits at
        // Stagecraft.Tweening.Plugins.Options, and both are closed again before Core.
        vm.OpenModule("Plugins");
        vm.OpenModule("Options");
        VectorOptionsBinding.Register(vm);
        vm.CloseModule();
        vm.CloseModule();
        vm.OpenModule("Core");
        // Kept inside the Core pair, because BindTweenAccessors opens nothing itself and its names
        // belong under Stagecraft.Tweening.Core.
        BindTweenAccessors(vm);
        vm.CloseModule();
        vm.CloseModule();
    }

    /// <summary>The recycling list view's namespace: the grid demo, then the list.</summary>
    private static void BindListView(LuaVm vm)
    {
        // Runs with Stagecraft.ListView open, as Bind arranges, and leaves it open for Bind to
        // close.
        ResponsiveGridDemoBinding.Register(vm);
        ListViewBinding.Register(vm);
    }

    /// <summary>The UI colour-effect package's namespace: the effects, then their bases.</summary>
    private static void BindUIEffects(LuaVm vm)
    {
        // The enclosing module here is Stagecraft.UIEffects, also opened and closed by Bind.
        ColorEffectBinding.Register(vm);
        ShinyEffectBinding.Register(vm);
        BaseMaterialEffectBinding.Register(vm);
        UIEffectsMeshEffectBinding.Register(vm);
    }

    /// <summary>
    /// Registers a getter and a setter constructor for each of fourteen value types, 28 names in
    /// all. Constructor needs its delegate type at compile time, so a script cannot ask for a type
    /// that is not listed; supporting another one means adding both lines of the pair.
    /// </summary>
    private static void BindTweenAccessors(LuaVm vm)
    {
        // A getter gives the tween its current value and a setter receives the new one, so the two
        // halves of a pair must use the same type argument. TweenGetter_float goes with
        // TweenSetter_float.
        vm.BindFunction("TweenGetter_float", Constructor<TweenGetter<float>>);
        vm.BindFunction("TweenSetter_float", Constructor<TweenSetter<float>>);
        vm.BindFunction("TweenGetter_double", Constructor<TweenGetter<double>>);
        vm.BindFunction("TweenSetter_double", Constructor<TweenSetter<double>>);
        vm.BindFunction("TweenGetter_int", Constructor<TweenGetter<int>>);
        vm.BindFunction("TweenSetter_int", Constructor<TweenSetter<int>>);
        // Signed and unsigned integers of each width have separate entries, since TweenGetter of
        // int and TweenGetter of uint are unrelated delegate types.
        vm.BindFunction("TweenGetter_uint", Constructor<TweenGetter<uint>>);
        vm.BindFunction("TweenSetter_uint", Constructor<TweenSetter<uint>>);
        vm.BindFunction("TweenGetter_long", Constructor<TweenGetter<long>>);
        vm.BindFunction("TweenSetter_long", Constructor<TweenSetter<long>>);
        vm.BindFunction("TweenGetter_ulong", Constructor<TweenGetter<ulong>>);
        vm.BindFunction("TweenSetter_ulong", Constructor<TweenSetter<ulong>>);
        vm.BindFunction("TweenGetter_string", Constructor<TweenGetter<string>>);
        vm.BindFunction("TweenSetter_string", Constructor<TweenSetter<string>>);
        // The numeric types are written with their full namespace, and the script name mirrors it:
        // System.Numerics.Vector2 gives TweenGetter_System_Numerics_Vector2.
        vm.BindFunction("TweenGetter_System_Numerics_Vector2", Constructor<TweenGetter<System.Numerics.Vector2>>);
        vm.BindFunction("TweenSetter_System_Numerics_Vector2", Constructor<TweenSetter<System.Numerics.Vector2>>);
        vm.BindFunction("TweenGetter_System_Numerics_Vector3", Constructor<TweenGetter<System.Numerics.Vector3>>);
        vm.BindFunction("TweenSetter_System_Numerics_Vector3", Constructor<TweenSetter<System.Numerics.Vector3>>);
        vm.BindFunction("TweenGetter_System_Numerics_Vector4", Constructor<TweenGetter<System.Numerics.Vector4>>);
        vm.BindFunction("TweenSetter_System_Numerics_Vector4", Constructor<TweenSetter<System.Numerics.Vector4>>);
        vm.BindFunction("TweenGetter_System_Numerics_Quaternion", Constructor<TweenGetter<System.Numerics.Quaternion>>);
        vm.BindFunction("TweenSetter_System_Numerics_Quaternion", Constructor<TweenSetter<System.Numerics.Quaternion>>);
        // Color, Rect and RectOffset are written short in C# thanks to the scenelib import, but
        // the script name still carries the scenelib prefix.
        vm.BindFunction("TweenGetter_scenelib_Color", Constructor<TweenGetter<Color>>);
        vm.BindFunction("TweenSetter_scenelib_Color", Constructor<TweenSetter<Color>>);
        vm.BindFunction("TweenGetter_scenelib_Rect", Constructor<TweenGetter<Rect>>);
        vm.BindFunction("TweenSetter_scenelib_Rect", Constructor<TweenSetter<Rect>>);
        vm.BindFunction("TweenGetter_scenelib_RectOffset", Constructor<TweenGetter<RectOffset>>);
        vm.BindFunction("TweenSetter_scenelib_RectOffset", Constructor<TweenSetter<RectOffset>>);
    }
}
