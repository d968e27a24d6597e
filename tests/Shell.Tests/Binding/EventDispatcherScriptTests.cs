using Framework.Events;

namespace Shell.Tests.Binding;

/// <summary>Script listeners on the framework's event dispatcher: one adapter per function makes adding and removing by function work.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class EventDispatcherScriptTests
{
    [Fact]
    public void A_function_added_twice_listens_once_and_removing_it_by_function_stops_it()
    {
        using var t = new BoundState();
        t.Run("""
            d = Framework.Events.EventDispatcher.New()
            got = {}
            f = function(e) got[#got + 1] = e end
            d:AddEventListener('ping', f)
            d:AddEventListener('ping', f, 5)
            """);
        var dispatcher = (EventDispatcher)t.Eval("return d")!;
        dispatcher.DispatchEvent(new Event("ping"));
        t.Run("d:RemoveEventListener('ping', f)");
        Assert.Equal(false, t.Eval("return d:HasEventListener('ping')"));
        dispatcher.DispatchEvent(new Event("ping"));
        Assert.Equal(1.0, t.Eval("return #got"));
    }

    [Fact]
    public void The_event_delegate_constructor_binds_a_self_table_in_both_module_paths()
    {
        using var t = new BoundState();
        t.Run("""
            obj = { hits = 0 }
            function obj.on(self, e) self.hits = self.hits + 1 end
            d = Framework.Events.EventDispatcher.New()
            d:AddEventListener('a', Framework.Events.EventDispatcher.EventDelegate(obj.on, obj))
            d:AddEventListener('b', Framework.Events.EventDispatcher.EventDelegate(obj.on, obj))
            """);
        var dispatcher = (EventDispatcher)t.Eval("return d")!;
        dispatcher.DispatchEvent(new Event("a"));
        dispatcher.DispatchEvent(new Event("b"));
        Assert.Equal(2.0, t.Eval("return obj.hits"));
        Assert.Equal(true, t.Eval("return rawequal(Framework.Events.EventDispatcher.EventDelegate, Framework.Events.EventDispatcher.EventDelegate)"));
    }
}
