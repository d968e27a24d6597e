/*
 * Exposes ScrollView to scripts: its list operations as methods, its settings and scroll position
 * as variables. The lambdas forward straight to the widget, except that two setters replace null
 * with a fresh object. Enums and the change event are borrowed from ScrollRect, so those types are
 * shared by both widgets' bindings. Script names are the string literals, some of which differ
 * from the C# member they reach.
 */
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.ScrollView: the recycling, optionally looping list.</summary>
internal static class ScrollViewBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ScrollView>.Class(vm, typeof(UIBehaviour));
        c.Method("IsActive", v => v.IsActive());
        c.Method("StopMovement", v => v.StopMovement());
        c.Method("SetLayoutHorizontal", v => v.SetLayoutHorizontal());
        c.Method("SetLayoutVertical", v => v.SetLayoutVertical());
        c.Method("BackTop", v => v.BackTop());
        // Scripts pass the integer index first, then the float duration.
        c.Method("ScrollTo", Arg.Int, Arg.Float, (v, index, duration) => v.ScrollTo(index, duration));
        c.Method("ResetList", v => v.ResetList());
        c.Method("RefreshList", v => v.RefreshList());
        // Takes an unsigned count, a Vector2 spacing and a script function, in that order. The
        // function reference is handed to the view as is; this binding neither calls nor disposes
        // it.
        c.Method("Initialized", Arg.UInt, Arg.Vector2, Arg.Function, (v, count, space, function) => v.Initialized(count, space, function));
        // Scripts look the method up by this exact string, so changing the spelling breaks scripts
        // that call it.
        c.Method("ReBulid", Arg.UInt, (v, count) => v.ReBulid(count));
        // Shared by the three RectTransform variables below, whose setters store a null unchanged.
        var rect = Arg.Object<RectTransform>();
        c.Var("viewport", v => v.Viewport, rect, (v, x) => v.Viewport = x);
        c.Var("content", v => v.Content, rect, (v, x) => v.Content = x);
        c.Var("prefab", v => v.Prefab, rect, (v, x) => v.Prefab = x);
        c.Var("numItems", v => v.NumItems, Arg.UInt, (v, x) => v.NumItems = x);
        // The script name differs from the C# property: motionType reaches Motion, just as
        // movementType below reaches Movement.
        c.Var("motionType", v => v.Motion, Arg.Enum<ScrollView.MotionType>(), (v, x) => v.Motion = x);
        c.Var("movementType", v => v.Movement, Arg.Enum<ScrollRect.MovementType>(), (v, x) => v.Movement = x);
        c.Var("elasticity", v => v.Elasticity, Arg.Float, (v, x) => v.Elasticity = x);
        c.Var("inertia", v => v.Inertia, Arg.Bool, (v, x) => v.Inertia = x);
        c.Var("decelerationRate", v => v.DecelerationRate, Arg.Float, (v, x) => v.DecelerationRate = x);
        c.Var("scrollSensitivity", v => v.ScrollSensitivity, Arg.Float, (v, x) => v.ScrollSensitivity = x);
        // A null becomes a new RectOffset, so assigning nothing resets the margin to a default
        // object and Margin is not set to null from here.
        c.Var("margin", v => v.Margin, Arg.Object<RectOffset>(), (v, x) => v.Margin = x ?? new RectOffset());
        c.Var("fixedCount", v => v.FixedCount, Arg.UInt, (v, x) => v.FixedCount = x);
        c.Var("itemSize", v => v.ItemSize, Arg.Vector2, (v, x) => v.ItemSize = x);
        c.Var("space", v => v.Space, Arg.Vector2, (v, x) => v.Space = x);
        c.Var("loop", v => v.Loop, Arg.Bool, (v, x) => v.Loop = x);
        c.Var("autoAttach", v => v.AutoAttach, Arg.Bool, (v, x) => v.AutoAttach = x);
        // The snap settings cross as one AttachSnap value, so a script assigns the whole set at
        // once.
        c.Var("attachSnap", v => v.Snap, Arg.Value<ScrollView.AttachSnap>(), (v, x) => v.Snap = x);
        c.Var("scaleCurve", v => v.ScaleCurve, Arg.Bool, (v, x) => v.ScaleCurve = x);
        // A null becomes a new AnimationCurve, so this setter does not store null.
        c.Var("scaleAnimation", v => v.ScaleAnimation, Arg.Object<AnimationCurve>(), (v, x) => v.ScaleAnimation = x ?? new AnimationCurve());
        // A null scrollbar is stored as is, unlike the margin and curve above.
        var bar = Arg.Object<Scrollbar>();
        c.Var("horizontalScrollbar", v => v.HorizontalScrollbar, bar, (v, x) => v.HorizontalScrollbar = x);
        c.Var("verticalScrollbar", v => v.VerticalScrollbar, bar, (v, x) => v.VerticalScrollbar = x);
        var visibility = Arg.Enum<ScrollRect.ScrollbarVisibility>();
        c.Var("horizontalScrollbarVisibility", v => v.HorizontalScrollbarVisibility, visibility, (v, x) => v.HorizontalScrollbarVisibility = x);
        c.Var("verticalScrollbarVisibility", v => v.VerticalScrollbarVisibility, visibility, (v, x) => v.VerticalScrollbarVisibility = x);
        c.Var("horizontalScrollbarSpacing", v => v.HorizontalScrollbarSpacing, Arg.Float, (v, x) => v.HorizontalScrollbarSpacing = x);
        c.Var("verticalScrollbarSpacing", v => v.VerticalScrollbarSpacing, Arg.Float, (v, x) => v.VerticalScrollbarSpacing = x);
        // Unlike the same variable on ScrollRect, this one has a setter, so a script can replace
        // the event object; the ! does not stop a null from being stored.
        c.Var("onValueChanged", v => v.OnValueChanged, Arg.Object<ScrollRect.ScrollRectEvent>(), (v, x) => v.OnValueChanged = x!);
        c.Var("onItemRender", v => v.OnItemRender, Arg.Object<ScrollView.ScrollRenderEvent>(), (v, x) => v.OnItemRender = x!);
        c.Var("velocity", v => v.Velocity, Arg.Vector2, (v, x) => v.Velocity = x);
        c.Var("normalizedPosition", v => v.NormalizedPosition, Arg.Vector2, (v, x) => v.NormalizedPosition = x);
        c.Var("horizontalNormalizedPosition", v => v.HorizontalNormalizedPosition, Arg.Float, (v, x) => v.HorizontalNormalizedPosition = x);
        c.Var("verticalNormalizedPosition", v => v.VerticalNormalizedPosition, Arg.Float, (v, x) => v.VerticalNormalizedPosition = x);
        c.Close();
    }
}
