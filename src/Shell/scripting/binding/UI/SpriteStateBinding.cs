using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.SpriteState: the sprites of a selectable's states (a value; read-only here).</summary>
internal static class SpriteStateBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SpriteState>.Class(vm, null);
        c.Var("highlightedSprite", s => s.HighlightedSprite);
        c.Var("pressedSprite", s => s.PressedSprite);
        c.Var("selectedSprite", s => s.SelectedSprite);
        c.Var("disabledSprite", s => s.DisabledSprite);
        c.Close();
    }
}
