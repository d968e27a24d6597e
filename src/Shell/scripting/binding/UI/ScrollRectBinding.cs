/*
 * Describes ScrollRect to the script runtime by name: variables pair a getter with an argument
 * converter and a setter, and those given only a getter have no write path. Register builds the
 * widget's class, while RegisterEvent separately registers the type of its change event under the
 * Vector2 engine event, so a caller has to run both for scripts to know both types.
 */
using scenelib.EventSystems;
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.ScrollRect: drags and scrolls its content inside a viewport.</summary>
internal static class ScrollRectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ScrollRect>.Class(vm, typeof(UIBehaviour));
        c.Method("StopMovement", s => s.StopMovement());
        // One converter serves both RectTransform variables; a null from it is assigned as is.
        var rect = Arg.Object<RectTransform>();
        c.Var("content", s => s.Content, rect, (s, v) => s.Content = v);
        c.Var("viewport", s => s.Viewport, rect, (s, v) => s.Viewport = v);
        c.Var("horizontal", s => s.Horizontal, Arg.Bool, (s, v) => s.Horizontal = v);
        c.Var("vertical", s => s.Vertical, Arg.Bool, (s, v) => s.Vertical = v);
        c.Var("elasticity", s => s.Elasticity, Arg.Float, (s, v) => s.Elasticity = v);
        c.Var("inertia", s => s.Inertia, Arg.Bool, (s, v) => s.Inertia = v);
        c.Var("decelerationRate", s => s.DecelerationRate, Arg.Float, (s, v) => s.DecelerationRate = v);
        c.Var("scrollSensitivity", s => s.ScrollSensitivity, Arg.Float, (s, v) => s.ScrollSensitivity = v);
        c.Var("velocity", s => s.Velocity, Arg.Vector2, (s, v) => s.Velocity = v);
        c.Var("normalizedPosition", s => s.NormalizedPosition, Arg.Vector2, (s, v) => s.NormalizedPosition = v);
        c.Var("horizontalNormalizedPosition", s => s.HorizontalNormalizedPosition, Arg.Float, (s, v) => s.HorizontalNormalizedPosition = v);
        c.Var("verticalNormalizedPosition", s => s.VerticalNormalizedPosition, Arg.Float, (s, v) => s.VerticalNormalizedPosition = v);
        // Registered without a setter: scripts get the widget's own event object and cannot swap
        // it for another here.
        c.Var("onValueChanged", s => s.OnValueChanged);
        c.Var("viewRect", s => s.ViewRect);
        c.Close();
    }

    /// <summary>scenelib.UI.ScrollRect.ScrollRectEvent, in the scroll rect's table.</summary>
    public static void RegisterEvent(LuaVm vm) =>
        ClassBuilder<ScrollRect.ScrollRectEvent>.Class(vm, typeof(scenelib.Events.EngineEvent<System.Numerics.Vector2>)).Close();
}
