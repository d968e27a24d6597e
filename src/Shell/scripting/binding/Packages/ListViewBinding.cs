using scenelib;
using ScriptRuntime;
using Stagecraft.ListView;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.ListView.ListView: a scroll list that recycles its items, filled by an item provider.</summary>
internal static class ListViewBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ListView>.Class(vm, typeof(ScriptBehaviour));
        var provider = Arg.Delegate<Func<ListView, int, ListViewItem?>>();
        c.Method("InitListView", Arg.Int, provider, (v, count, get) => v.InitListView(count, get!));
        c.Overloaded("SetListItemCount", Forms.Method("itemCount: int, resetPos: bool = true"), s =>
 s.ArgCount switch
        {
            2 => NoResult(() => Self(s).SetListItemCount(s.CheckInt(2))),
            3 => NoResult(() => Self(s).SetListItemCount(s.CheckInt(2), s.CheckBool(3))),
            _ => null,
        });
        c.Method("NewListViewItem", Arg.String, (v, template) => v.NewListViewItem(template!));
        c.Method("RefreshAllShownItem", v => v.RefreshAllShownItem());
        c.Method("RefreshItemByItemIndex", Arg.Int, (v, itemIndex) => v.RefreshItemByItemIndex(itemIndex));
        c.Method("MovePanelToItemIndex", Arg.Int, Arg.Float, (v, itemIndex, offset) => v.MovePanelToItemIndex(itemIndex, offset));
        c.Method("GetShownItemByItemIndex", Arg.Int, (v, itemIndex) => v.GetShownItemByItemIndex(itemIndex));
        c.Var("ItemTotalCount", v => v.ItemCount);
        c.Var("ShownItemCount", v => v.ShownItemCount);
        c.Var("CurSnapNearestItemIndex", v => v.CurSnapNearestItemIndex);
        c.Var("ItemSnapEnable", v => v.ItemSnapEnable, Arg.Bool, (v, on) => v.ItemSnapEnable = on);
        c.Close();

        static ListView Self(LuaStack s) => ClassBuilder<ListView>.Self(s, "SetListItemCount");
    }
}
