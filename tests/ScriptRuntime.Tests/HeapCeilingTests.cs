using ScriptRuntime;

/// <summary>
/// The heap ceiling: a script allocating past it fails with "not enough memory" naming the ceiling, in the script,
/// whether the allocation runs interpreted or compiled; the state goes on working; host code is never refused.
/// </summary>
public class HeapCeilingTests
{
    private const long Limit = 64L << 20;

    private static TestState Capped(long limit = Limit)
    {
        var t = new TestState();
        t.Vm.MemoryLimit = limit;
        return t;
    }

    public static TheoryData<string, string> Runaways => new()
    {
        { "tables in a compiled loop", "local t = {} for i = 1, 1e9 do t[i] = { i } end" },
        { "tables, interpreted", "jit.off() local t = {} for i = 1, 1e9 do t[i] = { i } end jit.on()" },
        { "strings made longer", "local s = 'x' while true do s = s .. s end" },
        { "one string too large", "local s = string.rep('x', 100 * 1024 * 1024)" },
        { "a growing global", "grown = {} for i = 1, 1e9 do grown[#grown + 1] = 'item ' .. i end" },
        { "through a coroutine", "coroutine.wrap(function() local t = {} for i = 1, 1e9 do t[i] = { i } end end)()" },
    };

    [Theory]
    [MemberData(nameof(Runaways))]
    public void A_runaway_allocation_fails_in_the_script_with_the_ceiling_named_and_the_state_goes_on(string what, string code)
    {
        using var t = Capped();
        var error = t.ErrorOf(code);
        Assert.True(error.StartsWith("not enough memory (the script heap is at its ceiling of 64 MiB)", StringComparison.Ordinal), $"{what}: {error}");
        // Host code is never refused, so the string table's growth that the script was refused can follow in host code.
        Assert.True(t.Vm.HeapBytes < Limit * 3 / 2, $"{what}: {t.Vm.HeapBytes} bytes");
        t.Vm.DoString("grown = nil");
        t.Vm.LuaGC();
        Assert.Equal(42.0, t.Eval("local t = {} for i = 1, 1000 do t[i] = { i } end return #t - 958"));
    }

    [Fact]
    public void A_script_can_catch_the_error_free_what_it_holds_and_go_on()
    {
        using var t = Capped();
        Assert.Equal("not enough memory|done", t.Eval("""
            local held = {}
            local ok, e = pcall(function() for i = 1, 1e9 do held[i] = { i } end end)
            held = nil
            collectgarbage()
            local after = {} for i = 1, 100000 do after[i] = { i } end
            return e .. '|done'
            """));
    }

    [Fact]
    public void Garbage_is_collected_before_the_ceiling_even_with_the_collector_stopped_and_much_of_the_heap_live()
    {
        using var t = Capped();
        // 40 MiB live, then ten ceilings' worth of garbage: the collector runs early enough that nothing is refused.
        t.Vm.DoString("""
            live = {} for i = 1, 40 * 1024 do live[i] = string.rep('l', 1000) .. i end
            collectgarbage('stop')
            for i = 1, 640 * 1024 do local garbage = string.rep('g', 1000) .. i end
            """);
        Assert.True(t.Vm.HeapBytes < Limit);
        Assert.False(t.Vm.HeapExhausted);
    }

    [Fact]
    public void Host_functions_keep_working_at_the_ceiling_and_the_next_script_allocation_fails()
    {
        using var t = Capped();
        string big = new('h', 1 << 20);
        int calls = 0;
        // A new text each time: equal strings are one value in the state.
        t.With(("big", s => { s.Push(++calls + big); return 1; }));
        var error = t.ErrorOf("held = {} for i = 1, 1e9 do held[i] = big() end");
        Assert.StartsWith("not enough memory", error);
        Assert.True(calls > 10);
        // At the ceiling, a host call that makes a value still succeeds; the script's own allocation is what fails.
        Assert.StartsWith("not enough memory", t.ErrorOf("local s = big() local t = { s, s .. s }"));
    }

    public static TheoryData<string, string, bool> Endings => new()
    {
        // what the script keeps when its allocation fails: nothing (it frees), or all of it (it keeps growing)
        { "garbage of the failed call", "local t = {} for i = 1, 1e9 do t[i] = { i } end", false },
        { "a global that keeps growing", "kept = kept or {} for i = 1, 1e9 do kept[#kept + 1] = { i } end", true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void After_a_refusal_the_host_collects_and_the_heap_is_exhausted_only_when_it_stays_at_the_ceiling(string what, string code, bool exhausted)
    {
        using var t = Capped();
        for (int frame = 0; frame < 3; frame++) Assert.StartsWith("not enough memory", t.ErrorOf(code));
        Assert.Equal(exhausted, t.Vm.HeapExhausted);
        Assert.True(exhausted || t.Vm.HeapBytes < Limit / 4, what);
    }

    [Fact]
    public void The_ceiling_can_be_moved_and_removed()
    {
        using var t = Capped();
        Assert.Equal(Limit, t.Vm.MemoryLimit);
        Assert.StartsWith("not enough memory", t.ErrorOf("local s = string.rep('x', 80 * 1024 * 1024)"));
        t.Vm.MemoryLimit = 256L << 20;
        t.Vm.DoString("local s = string.rep('x', 80 * 1024 * 1024)");
        t.Vm.MemoryLimit = 0;
        Assert.Equal(0, t.Vm.MemoryLimit);
        t.Vm.DoString("local s = string.rep('x', 300 * 1024 * 1024)");
        t.Vm.MemoryLimit = 32L << 20;
        Assert.StartsWith("not enough memory (the script heap is at its ceiling of 32 MiB)", t.ErrorOf("local s = string.rep('x', 40 * 1024 * 1024)"));
    }

    [Fact]
    public void New_states_start_with_the_default_ceiling_of_a_gibibyte()
    {
        using var t = new TestState();
        Assert.Equal(1L << 30, t.Vm.MemoryLimit);
    }
}
