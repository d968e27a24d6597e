using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Slider: a value between two bounds set by dragging a handle.</summary>
internal static class SliderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Slider>.Class(vm, typeof(Selectable));
        c.Method("SetValueWithoutNotify", Arg.Float, (s, input) => s.SetValueWithoutNotify(input));
        var rect = Arg.Object<RectTransform>();
        c.Var("fillRect", s => s.FillRect, rect, (s, v) => s.FillRect = v);
        c.Var("handleRect", s => s.HandleRect, rect, (s, v) => s.HandleRect = v);
        c.Var("minValue", s => s.MinValue, Arg.Float, (s, v) => s.MinValue = v);
        c.Var("maxValue", s => s.MaxValue, Arg.Float, (s, v) => s.MaxValue = v);
        c.Var("wholeNumbers", s => s.WholeNumbers, Arg.Bool, (s, v) => s.WholeNumbers = v);
        c.Var("value", s => s.Value, Arg.Float, (s, v) => s.Value = v);
        c.Var("normalizedValue", s => s.NormalizedValue, Arg.Float, (s, v) => s.NormalizedValue = v);
        c.Var("onValueChanged", s => s.OnValueChanged);
        c.Close();
    }

    /// <summary>scenelib.UI.Slider.SliderEvent, in the slider's table.</summary>
    public static void RegisterEvent(LuaVm vm) =>
        ClassBuilder<Slider.SliderEvent>.Class(vm, typeof(scenelib.Events.EngineEvent<float>)).Close();
}
