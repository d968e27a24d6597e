using scenelib;
using ScriptRuntime;
using Stagecraft.ListView;

namespace ScriptBinding.Framework;

/// <summary>PageView_Lua (global): a snapping pager over a recycling list view.</summary>
internal static class PageView_LuaBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PageView_Lua>.Class(vm, typeof(ScriptBehaviour));
        c.Raw("InitView", Forms.Method("listView: ListView, o: SceneObject, mSmoothDumpRate: float, mSnapVecThreshold: int, count: int, initLua: function, dotLua: function"), s =>

        {
            if (s.ArgCount != 8) throw ScriptErrors.ArgumentCount(s.ArgCount);
            var pager = ClassBuilder<PageView_Lua>.Self(s, "InitView");
            pager.InitView(s.CheckObject<ListView>(2)!, s.CheckObject<SceneObject>(3)!, s.CheckFloat(4), s.CheckInt(5), s.CheckInt(6),
                s.CheckFunction(7), s.CheckFunction(8));
            return 0;
        });
        c.Method("SetListItemCount", Arg.Int, (p, count) => p.SetListItemCount(count));
        c.Method("RefreshAllShownItem", p => p.RefreshAllShownItem());
        c.Method("MovePanelToItemIndex", Arg.Int, Arg.Float, (p, index, offset) => p.MovePanelToItemIndex(index, offset));
        c.Close();
    }
}
