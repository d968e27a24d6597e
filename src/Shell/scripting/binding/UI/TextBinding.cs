/*
 * Exposes Text to scripts under MaskableGraphic, then lets the engine's extension methods add to
 * the same class.
 */
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Text: a graphic that draws a string in a font.</summary>
internal static class TextBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Text>.Class(vm, typeof(MaskableGraphic));
        // A null is stored as an empty string. The property is TextValue since a C# member cannot
        // bear its class's name.
        c.DataVar("text", t => t.TextValue, (t, v) => t.TextValue = v ?? "");
        c.Var("font", t => t.Font, Arg.Object<Font>(), (t, v) => t.Font = v);
        c.Var("fontSize", t => t.FontSize, Arg.Int, (t, v) => t.FontSize = v);
        c.Var("lineSpacing", t => t.LineSpacing, Arg.Float, (t, v) => t.LineSpacing = v);
        c.Var("supportRichText", t => t.SupportRichText, Arg.Bool, (t, v) => t.SupportRichText = v);
        c.Var("alignment", t => t.Alignment, Arg.Enum<TextAnchor>(), (t, v) => t.Alignment = v);
        c.Var("preferredWidth", t => t.PreferredWidth);
        c.Var("preferredHeight", t => t.PreferredHeight);
        // Receives the open builder, so it has to run before Close.
        Engine.ExtensionMethods.BindText(c);
        c.Close();
    }
}
