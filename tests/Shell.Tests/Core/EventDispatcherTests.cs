/*
 * Checks the order, timing and bookkeeping of EventDispatcher. Listeners append their names to
 * `_calls`, and the tests compare the joined names with the expected call sequence. Dispatching
 * runs listeners synchronously, so the sequence is complete when DispatchEvent returns. xUnit
 * creates a new test object per case, which gives each one an empty dispatcher and call list.
 */
using Framework.Events;

namespace Shell.Tests.Core;

public sealed class EventDispatcherTests
{
    private readonly EventDispatcher _dispatcher = new();
    private readonly List<string> _calls = new();

    /// <summary>
    /// Returns a new delegate on each call, even for the same name. A test that wants to remove or
    /// re-register a listener has to keep the delegate it got.
    /// </summary>
    private EventDispatcher.EventDelegate Recorder(string name) => _ => _calls.Add(name);

    /// <summary>
    /// An entry is name:priority, and higher priorities go first: "A:0 B:5 C:5 D:-1" gives B C A D.
    /// The last case has twenty listeners because an unstable sort can keep ties in order by luck
    /// when the list is short.
    /// </summary>
    [Theory]
    [InlineData("A:0 B:0", "A B")]
    [InlineData("A:0 B:5 C:5 D:-1", "B C A D")]
    [InlineData("A:-3 B:0", "A B")]                 // no positive priority: registration order
    [InlineData("A:-3 B:0 C:1", "C B A")]           // the first positive priority sorts all
    [InlineData("A:0 B:0 A:9", "A B")]              // a second registration is ignored, its priority too
    [InlineData("P:1 A:2 B:2 C:2 D:2 E:2 F:2 G:2 H:2 I:2 J:2 K:2 L:2 M:2 N:2 O:2 Q:2 R:2 S:2 T:2",
        "A B C D E F G H I J K L M N O Q R S T P")] // equal priorities keep registration order
    public void Listeners_are_called_by_priority_then_registration(string registrations, string expected)
    {
        foreach (var entry in registrations.Split(' '))
        {
            var parts = entry.Split(':');
            _dispatcher.AddEventListener("tick", Listener(parts[0]), int.Parse(parts[1]));
        }

        Assert.True(_dispatcher.DispatchEvent(new Event("tick")));
        Assert.Equal(expected, string.Join(' ', _calls));
    }

    /// <summary>
    /// Gives a repeated name the same delegate, which makes the second "A" in "A:0 B:0 A:9" a
    /// duplicate registration and not a new listener.
    /// </summary>
    private readonly Dictionary<string, EventDispatcher.EventDelegate> _byName = new();

    private EventDispatcher.EventDelegate Listener(string name)
    {
        if (!_byName.TryGetValue(name, out var listener)) _byName[name] = listener = Recorder(name);
        return listener;
    }

    /// <summary>
    /// A listener removed before its turn is skipped at once, and one added during a dispatch waits
    /// for the next. Removing and re-adding B therefore counts as a new registration: B misses the
    /// current dispatch and comes last in the next, "A C" then "A C B".
    /// </summary>
    public static TheoryData<string, string, string> MidDispatchChanges => new()
    {
        // change made by the listener named first, the calls of the first dispatch, the calls of a second one
        { "B removes itself", "A B C", "A C" },
        { "A removes B", "A C", "A C" },
        { "B removes A", "A B C", "B C" },
        { "A adds X", "A B C", "A B C X" },
        { "A removes and re-adds B", "A C", "A C B" },
        { "C removes everything", "A B C", "" },
    };

    [Theory]
    [MemberData(nameof(MidDispatchChanges))]
    public void Changes_during_a_dispatch_never_make_another_listener_miss_or_repeat(string change, string first, string second)
    {
        var names = new[] { "A", "B", "C", "X" };
        // The names are filled in first; the lambdas look up `listeners` when they run, and by
        // then the loop below has replaced each null.
        var listeners = names.ToDictionary(n => n, n => (EventDispatcher.EventDelegate)null!);
        bool changed = false;
        foreach (var name in names)
        {
            var own = name;
            listeners[own] = _ =>
            {
                _calls.Add(own);
                // The change is made once, by the listener whose name starts the text. Later calls
                // just record, so the second dispatch shows the lasting effect of the change.
                if (changed || !change.StartsWith(own + " ", StringComparison.Ordinal)) return;
                changed = true;
                // Cuts off the letter and the space: "B removes itself" becomes "removes itself".
                switch (change[2..])
                {
                    case "removes itself": _dispatcher.RemoveEventListener("tick", listeners[own]); break;
                    case "removes B": _dispatcher.RemoveEventListener("tick", listeners["B"]); break;
                    case "removes A": _dispatcher.RemoveEventListener("tick", listeners["A"]); break;
                    case "adds X": _dispatcher.AddEventListener("tick", listeners["X"]); break;
                    case "removes and re-adds B":
                        _dispatcher.RemoveEventListener("tick", listeners["B"]);
                        _dispatcher.AddEventListener("tick", listeners["B"]);
                        break;
                    case "removes everything": _dispatcher.RemoveEventListeners(); break;
                }
            };
        }
        // X is left out on purpose: it joins only when A adds it during the dispatch.
        foreach (var name in new[] { "A", "B", "C" }) _dispatcher.AddEventListener("tick", listeners[name]);

        _dispatcher.DispatchEvent(new Event("tick"));
        Assert.Equal(first, string.Join(' ', _calls));
        _calls.Clear();
        _dispatcher.DispatchEvent(new Event("tick"));
        Assert.Equal(second, string.Join(' ', _calls));
    }

    [Fact]
    public void Removing_the_last_positive_priority_stops_sorting_later_registrations()
    {
        // Kept in a variable because RemoveEventListener needs the very delegate that was
        // registered.
        var k = Recorder("K");
        _dispatcher.AddEventListener("tick", k, 5);
        _dispatcher.RemoveEventListener("tick", k);
        _dispatcher.AddEventListener("tick", Recorder("A"), -3);
        _dispatcher.AddEventListener("tick", Recorder("B"), 0);

        _dispatcher.DispatchEvent(new Event("tick"));

        // Were sorting still switched on by K's priority of 5, B with 0 would come before A with
        // -3.
        Assert.Equal("A B", string.Join(' ', _calls));
    }

    [Fact]
    public void Dispatch_reports_whether_the_type_had_listeners_and_sets_the_target()
    {
        var never = new Event("tick");
        Assert.False(_dispatcher.DispatchEvent(never));
        // A dispatcher that has had no listeners returns false and leaves the event untouched.
        // Once a listener exists for some other type, the result is still false but the target is
        // set, as the second half shows.
        Assert.Null(never.Target);

        _dispatcher.AddEventListener("other", Recorder("O"));
        var unheard = new Event("tick", 42);
        Assert.False(_dispatcher.DispatchEvent(unheard));
        Assert.Same(_dispatcher, unheard.Target);
        Assert.Equal(42, unheard.Data);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Removing_the_only_registration_leaves_no_listeners_and_the_dispatcher_starts_over_after_dispose()
    {
        var a = Recorder("A");
        _dispatcher.AddEventListener("tick", a);
        _dispatcher.AddEventListener("tick", a);
        // The double registration above was stored once, so a single removal leaves the type
        // without listeners.
        _dispatcher.RemoveEventListener("tick", a);
        Assert.False(_dispatcher.HasEventListener("tick"));
        Assert.False(_dispatcher.DispatchEvent(new Event("tick")));

        _dispatcher.RemoveEventListener("tick", a);     // not registered: nothing happens
        _dispatcher.AddEventListener("tick", a);
        _dispatcher.Dispose();
        Assert.False(_dispatcher.HasEventListener("tick"));
        // Dispose empties the dispatcher but does not end its use: it accepts new listeners and
        // dispatches to them.
        _dispatcher.AddEventListener("tick", a);
        Assert.True(_dispatcher.DispatchEvent(new Event("tick")));
        Assert.Equal("A", string.Join(' ', _calls));
    }

    [Fact]
    public void A_failing_listener_ends_the_dispatch_and_reaches_the_caller()
    {
        _dispatcher.AddEventListener("tick", Recorder("A"));
        _dispatcher.AddEventListener("tick", _ => throw new InvalidOperationException("boom"));
        _dispatcher.AddEventListener("tick", Recorder("C"));

        // The exception comes through unwrapped. A has already been called by then, and C, which
        // is next in line, is not reached.
        Assert.Throws<InvalidOperationException>(() => _dispatcher.DispatchEvent(new Event("tick")));
        Assert.Equal("A", string.Join(' ', _calls));
    }

    [Fact]
    public void Null_listeners_and_events_are_rejected()
    {
        // The parameter name is compared too, so the failure must come from an argument check and
        // not from a later use of the null.
        Assert.Equal("listener", Assert.Throws<ArgumentNullException>(() => _dispatcher.AddEventListener("t", null!)).ParamName);
        Assert.Equal("listener", Assert.Throws<ArgumentNullException>(() => _dispatcher.RemoveEventListener("t", null!)).ParamName);
        Assert.Equal("e", Assert.Throws<ArgumentNullException>(() => _dispatcher.DispatchEvent(null!)).ParamName);
    }
}
