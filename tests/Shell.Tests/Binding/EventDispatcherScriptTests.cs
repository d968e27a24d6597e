/*
 * Exercises one dispatcher from both sides: a script creates it and adds listeners, then the host
 * casts the value Eval returns to EventDispatcher and dispatches on that same object. Listeners
 * write into script globals, and the assertions read those back with Eval once the dispatch has
 * returned. Script numbers arrive as doubles, which is why counts are compared with 1.0 and 2.0.
 * Each test opens its own BoundState and disposes it at the end.
 */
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
        // The names d, got and f are globals, not locals, because later Run and Eval calls are
        // separate chunks that must still reach them.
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
        // The first dispatch appends one entry although f was added twice, and the dispatch after
        // the removal appends none. A double registration would already give 2.
        Assert.Equal(1.0, t.Eval("return #got"));
    }

    [Fact]
    public void The_event_delegate_constructor_binds_a_self_table_in_both_module_paths()
    {
        using var t = new BoundState();
        // One road is the module path, the other the class table a dispatcher object resolves its members through.
        t.Run("""
            obj = { hits = 0 }
            function obj.on(self, e) self.hits = self.hits + 1 end
            d = Framework.Events.EventDispatcher.New()
            viaModule = Framework.Events.EventDispatcher.EventDelegate
            viaObject = getmetatable(d).EventDelegate
            d:AddEventListener('a', viaModule(obj.on, obj))
            d:AddEventListener('b', viaObject(obj.on, obj))
            """);
        Assert.Equal("function", t.Eval("return type(viaModule)"));
        Assert.Equal("function", t.Eval("return type(viaObject)"));
        var dispatcher = (EventDispatcher)t.Eval("return d")!;
        dispatcher.DispatchEvent(new Event("a"));
        dispatcher.DispatchEvent(new Event("b"));
        // Event 'a' arrives through the module-path delegate and 'b' through the class-table one,
        // each passing obj as self, so hits goes 0, 1, 2.
        Assert.Equal(2.0, t.Eval("return obj.hits"));
    }

    [Fact]
    public void A_script_listener_reads_the_event_it_is_given_and_scripts_dispatch_their_own()
    {
        using var t = new BoundState();
        t.Run("""
            d = Framework.Events.EventDispatcher.New()
            seen = {}
            d:AddEventListener('ping', function(e) seen[#seen + 1] = e.Type .. ':' .. tostring(e.Data) end)
            d:DispatchEvent(Framework.Events.Event.New('ping', 7))
            """);
        var dispatcher = (EventDispatcher)t.Eval("return d")!;
        dispatcher.DispatchEvent(new Event("ping", "host"));
        Assert.Equal("ping:7", t.Eval("return seen[1]"));
        Assert.Equal("ping:host", t.Eval("return seen[2]"));
        // rawequal ignores metamethods, so this holds only if e.Target comes back as the very same
        // script value as d, not as a second wrapper that merely compares equal.
        Assert.Equal(true, t.Eval("return rawequal(d, (function() local got; d:AddEventListener('x', function(e) got = e.Target end); d:DispatchEvent(Framework.Events.Event.New('x')); return got end)())"));
    }

    [Fact]
    public void A_script_listener_reads_a_resource_events_numbers()
    {
        using var t = new BoundState();
        t.Run("""
            d = Framework.Events.EventDispatcher.New()
            local RE = Framework.Resources.Events.ResourceEvent
            d:AddEventListener(RE.DOWNLOAD_REQUEST, function(e) seen = e.Type .. ' ' .. e.loadIndex .. '/' .. e.totalNumber .. ' ' .. tostring(e.totalDownloadSize) end)
            """);
        var dispatcher = (EventDispatcher)t.Eval("return d")!;
        // The listener was registered under RE.DOWNLOAD_REQUEST and the host uses the literal, so
        // this also pins the constant's value. The size prints as 1234LL because it reaches the
        // script as a 64-bit integer, not as a plain number.
        dispatcher.DispatchEvent(new Framework.Resources.Events.ResourceEvent("downloadRequest", 2, 5) { totalDownloadSize = 1234 });
        Assert.Equal("downloadRequest 2/5 1234LL", t.Eval("return seen"));
    }
}
