/*
 * Registers ResponsiveGridDemo for scripts with four read-write settings: item count, template
 * name, cell size and spacing.
 */
using scenelib;
using ScriptRuntime;
using Stagecraft.ListView;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.ListView.ResponsiveGridDemo: fills the grid view on its object with numbered items on start.</summary>
internal static class ResponsiveGridDemoBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ResponsiveGridDemo>.Class(vm, typeof(ScriptBehaviour));
        c.Var("itemCount", d => d.ItemCount, Arg.Int, (d, v) => d.ItemCount = v);
        // A null name is stored as an empty string, so this setter never puts null into
        // TemplateName.
        c.Var("templateName", d => d.TemplateName, Arg.String, (d, v) => d.TemplateName = v ?? "");
        c.Var("cellSize", d => d.CellSize, Arg.Vector2, (d, v) => d.CellSize = v);
        c.Var("spacing", d => d.Spacing, Arg.Vector2, (d, v) => d.Spacing = v);
        c.Close();
    }
}
