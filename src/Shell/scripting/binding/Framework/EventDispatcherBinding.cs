using Framework.Events;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.Events.EventDispatcher: listeners by event type with priorities.</summary>
internal static class EventDispatcherBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<EventDispatcher>.Class(vm, null);
        var listener = Arg.Delegate<EventDispatcher.EventDelegate>();
        // Listener entries are the dispatcher's own records: no script can hold one, so every argument is refused.
        c.Raw("SortPriority", Forms.Static("entry1: any, entry2: any -> int"), s => s.ArgCount == 2
            ? throw new ScriptArgumentError(1, "listener entry", s.TypeNameAt(1))
            : throw ScriptErrors.ArgumentCount(s.ArgCount));
        c.Method("RemoveEventListener", Arg.String, listener, (d, types, listener) => d.RemoveEventListener(types!, listener!));
        c.Method("HasEventListener", Arg.String, (d, types) => d.HasEventListener(types!));
        c.Method("DispatchEvent", Arg.Object<Event>(), (d, evt) => d.DispatchEvent(evt!));
        c.Method("Dispose", d => d.Dispose());
        c.Overloaded("AddEventListener", Forms.Method("types: string, listener: EventDelegate, priority: int = 0"), s => s.ArgCount switch
        {
            3 => AddEventListener(s, 0),
            4 => AddEventListener(s, s.CheckInt(4)),
            _ => null,
        });
        c.Method("RemoveEventListeners", d => d.RemoveEventListeners());
        c.Constructor(() => new EventDispatcher());
        c.DelegateConstructor<EventDispatcher.EventDelegate>("EventDelegate");

        c.Close();

        int AddEventListener(LuaStack s, int priority)
        {
            var d = ClassBuilder<EventDispatcher>.Self(s, "AddEventListener");
            d.AddEventListener(s.CheckString(2)!, listener(s, 3)!, priority);
            return 0;
        }
    }
}
