/*
 * Exposes the state that interactive widgets have in common. The Slider and Toggle bindings name
 * Selectable as their base, so a member changed here concerns their scripts too.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Selectable: the base of interactive widgets.</summary>
internal static class SelectableBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Selectable>.Class(vm, typeof(UIBehaviour));
        c.Method("IsInteractable", s => s.IsInteractable());
        c.Method("Select", s => s.Select());
        c.Var("interactable", s => s.Interactable, Arg.Bool, (s, v) => s.Interactable = v);
        // The property is TransitionMode because C# does not let it share the name of the nested
        // Transition enum; scripts see the shorter name.
        c.Var("transition", s => s.TransitionMode, Arg.Enum<Selectable.Transition>(), (s, v) => s.TransitionMode = v);
        c.Var("spriteState", s => s.SpriteState, Arg.Value<SpriteState>(), (s, v) => s.SpriteState = v);
        c.Var("targetGraphic", s => s.TargetGraphic, Arg.Object<Graphic>(), (s, v) => s.TargetGraphic = v);
        c.Var("image", s => s.Image, Arg.Object<Image>(), (s, v) => s.Image = v);
        c.Close();
    }
}
