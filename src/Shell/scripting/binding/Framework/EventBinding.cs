using Framework.Events;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.Events.Event: what a dispatcher hands its listeners; scripts read it and make their own to dispatch.</summary>
internal static class EventBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Event>.Class(vm, null);
        c.Overloaded("New", Forms.Static("type: string, data: any = nil -> Event"), s =>
 s.ArgCount switch
        {
            1 when s.IsString(1) => s.Return(new Event(s.CheckString(1)!)),
            2 when s.IsString(1) => s.Return(new Event(s.CheckString(1)!, s.ToObject(2))),
            _ => null,
        });
        c.Var("Type", e => e.Type);
        c.Var("Data", e => e.Data, Arg.Any, (e, v) => e.Data = v);
        c.Var("Target", e => e.Target);
        c.Close();
    }
}
