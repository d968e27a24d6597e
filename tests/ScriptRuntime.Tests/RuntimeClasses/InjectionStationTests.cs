/*
 * Checks running script functions before, after or instead of a host method, keyed by method name
 * in the static InjectionStation. Recorder makes a tagged script function, a test injects it, and
 * Run invokes a method name and reports which script and host calls took place. The station
 * outlives each test, so Dispose empties it, and the shared collection keeps its tests from
 * running in parallel.
 */
using ScriptRuntime;

[Collection(nameof(InjectionStation))]
public sealed class InjectionStationTests : IDisposable
{
    private readonly TestState _t = new();
    private readonly List<string> _journal = new();

    public InjectionStationTests()
    {
        // The closure looks up the global "calls" when it runs, so Run can replace the table
        // without making the recorders again.
        _t.Vm.DoString("calls = {} function record(tag) return function(self) calls[#calls + 1] = tag .. ':' .. tostring(self) end end", "=setup");
    }

    public void Dispose()
    {
        // Cleared first, while the state that owns the injected functions is still alive.
        InjectionStation.Clear();
        _t.Dispose();
    }

    /// <summary>
    /// The tag is pasted into script source, so it must not contain a quote.
    /// </summary>
    private LuaFunctionRef Recorder(string tag)
    {
        _t.Vm.DoString($"last = record('{tag}')", "=make");
        return _t.Vm.GetFunction("last")!;
    }

    /// <summary>
    /// Returns script calls, a bar, then host calls, as in "before:obj|host". The logs are
    /// separate, so order between script and host is not shown.
    /// </summary>
    private string Run(string method)
    {
        _journal.Clear();
        _t.Vm.DoString("calls = {}", "=reset");
        InjectionStation.Invoke(method, "obj", () => _journal.Add("host"));
        return (string)_t.Eval("return table.concat(calls, ',')")! + "|" + string.Join(",", _journal);
    }

    public static TheoryData<InjectType[], string> Placements => new()
    {
        { [], "|host" },
        { [InjectType.Before], "before:obj|host" },
        { [InjectType.After], "after:obj|host" },
        { [InjectType.Replace], "replace:obj|" },
        { [InjectType.Before, InjectType.Replace, InjectType.After], "before:obj,replace:obj,after:obj|" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Injected_functions_run_around_or_instead_of_the_host_method_by_name(InjectType[] types, string expected)
    {
        foreach (var type in types) InjectionStation.Inject("Panel.Open", type, Recorder(type.ToString().ToLowerInvariant()));

        Assert.Equal(expected, Run("Panel.Open"));
        Assert.Equal("|host", Run("Panel.Close"));
    }

    [Fact]
    public void Replacing_and_removing_release_the_old_function_and_the_host_method_comes_back()
    {
        var first = Recorder("first");
        InjectionStation.Inject("M", InjectType.Replace, first);
        var second = Recorder("second");
        InjectionStation.Inject("M", InjectType.Replace, second);
        // Injecting into an occupied slot disposes the function that was there.
        Assert.False(first.IsAlive);
        Assert.Equal("second:obj|", Run("M"));

        Assert.True(InjectionStation.Remove("M", InjectType.Replace));
        Assert.False(second.IsAlive);
        Assert.False(InjectionStation.Remove("M", InjectType.Replace));
        Assert.Equal("|host", Run("M"));
    }

    [Fact]
    public void A_function_of_a_disposed_state_is_dropped_and_the_host_method_runs()
    {
        using var other = new TestState();
        other.Vm.DoString("function f() error('must not run') end", "=other");
        InjectionStation.Inject("M", InjectType.Replace, other.Vm.GetFunction("f")!);
        other.Dispose();

        Assert.Equal("|host", Run("M"));
        // Invoking the method removed the dead entry.
        Assert.False(InjectionStation.IsInjected("M", InjectType.Replace));
    }

    [Fact]
    public void Bad_injections_are_refused()
    {
        var f = Recorder("x");
        Assert.Throws<ArgumentException>(() => InjectionStation.Inject("", InjectType.Before, f));
        Assert.Throws<ArgumentOutOfRangeException>(() => InjectionStation.Inject("M", (InjectType)3, f));
        Assert.Throws<ArgumentNullException>(() => InjectionStation.Inject("M", InjectType.Before, null!));
        // No injection took f over, so the test releases it.
        f.Dispose();
    }
}
