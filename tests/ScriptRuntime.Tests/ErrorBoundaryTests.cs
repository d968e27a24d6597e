/*
 * Drives errors through alternating host and script frames and checks what arrives at the far end:
 * message, cause, traceback count, stack height and reference count. ChainState sets up the common
 * chain, in which luaOuter calls hostOuter, which calls luaInner, which calls hostInner, which
 * throws. Other tests register their own host functions to cover nesting depth, coroutines and
 * argument errors. The theories take a flag that selects the raising mechanism, and their
 * expectations are the same for both values.
 */
using ScriptRuntime;

/// <summary>
/// No Lua error may unwind through a host frame: errors cross host, Lua, host, Lua chains as values. Every case runs
/// with the native raising routine and with the Lua-side wrapper.
/// </summary>
public class ErrorBoundaryTests
{
    [Fact]
    public void Host_functions_go_through_the_native_routine_on_this_machine()
    {
        using var t = new TestState();
        // The native routine is expected exactly when the process runs as x64; on other
        // architectures the property must be false.
        Assert.Equal(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64, t.Vm.UsesNativeTrampoline);
    }

    private static TestState ChainState(bool nativeTrampoline)
    {
        var t = new TestState(nativeTrampoline: nativeTrampoline);
        t.With(
            ("hostOuter", s =>
            {
                // The using releases the handle even when inner.Call throws, which it does in the
                // failing chains. Without it, references would pile up over the 10,000 rounds and
                // the count check would fail.
                using var inner = s.CheckFunction(1)!;
                inner.Call(s.CheckNumber(2));
                return 0;
            }),
            ("hostInner", s => throw new InvalidOperationException("deep host failure " + s.CheckNumber(1))));
        t.Vm.DoString("""
            function luaInner(n) hostInner(n) end
            function luaOuter(n) hostOuter(luaInner, n) end
            """);
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Errors_deep_in_host_Lua_host_Lua_chains_come_back_as_script_errors_10000_times(bool nativeTrampoline)
    {
        using var t = ChainState(nativeTrampoline);
        using var outer = t.Vm.GetFunction("luaOuter")!;
        // Taken after outer was fetched, so the baseline already includes that handle's own
        // reference.
        int before = t.Vm.ReferenceCount;
        for (int i = 0; i < 10_000; i++)
        {
            var e = Assert.Throws<ScriptError>(() => outer.Call(i));
            // Every round must throw, but the text and stack height are looked at only for i = 0,
            // 1000, 2000 and so on, which keeps the loop cheap.
            if (i % 1000 == 0)
            {
                Assert.Contains("deep host failure " + i, e.Message);
                Assert.Equal(0, t.Vm.GetTop());
            }
        }
        // Releases that are still queued are applied here, so the count below compares settled
        // values.
        t.Vm.Collect();
        Assert.Equal(0, t.Vm.GetTop());
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_host_exception_is_the_cause_of_the_script_error(bool nativeTrampoline)
    {
        using var t = ChainState(nativeTrampoline);
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoString("luaOuter(7)"));
        // The host exception deepest in the chain is the cause, through the inner call's own script error.
        Assert.Equal("deep host failure 7", Assert.IsType<InvalidOperationException>(e.InnerException).Message);
        // The remembered host exception must be gone once it has been handed over as the cause, or
        // a later error could pick it up.
        Assert.Null(t.Vm.LastError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Script_errors_cross_host_frames_unchanged_with_one_traceback(bool nativeTrampoline)
    {
        using var t = new TestState(nativeTrampoline: nativeTrampoline);
        t.With(("run", s =>
        {
            using var f = s.CheckFunction(1)!;
            f.Call(s.CheckNumber(2));
            return 0;
        }));
        // Each level passes a closure to the host function run, which calls it with k - 1.
        // Starting from 30, raise is reached at k = 0 after 30 host frames have been stacked up.
        t.Vm.DoString("""
            function nest(k, raise) if k == 0 then raise() end run(function(n) nest(n, raise) end, k - 1) end
            """);
        // The error value is a table, so it must cross the host frames as the same kind of value;
        // turning it into a string on the way would lose e.code.
        Assert.Equal(true, t.Eval("""
            local ok, e = pcall(nest, 30, function() error({code = 7}) end)
            return not ok and type(e) == "table" and e.code == 7
            """));
        Assert.Equal("test:1: deep", t.Eval("return select(2, pcall(nest, 30, function() error('deep') end))"));
        t.Vm.DoString("function deep() error('deep') end", "=test");
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoString("nest(30, deep)"));
        // ScriptMessage holds the bare text while Message adds the trace. One match proves that
        // the 30 frames in between did not each append their own.
        Assert.Equal("test:1: deep", e.ScriptMessage);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(e.Message, "stack traceback:"));
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Errors_inside_coroutines_stay_inside_them_10000_times(bool nativeTrampoline)
    {
        using var t = ChainState(nativeTrampoline);
        // The first resume passes n and stops at the yield; the second continues into luaOuter,
        // where the host failure happens. The error must come back as the result of that resume,
        // leaving the coroutine dead. The final true in err:find turns off pattern matching.
        t.Vm.DoString("""
            function inCoroutine(n)
              local co = coroutine.create(function(x) coroutine.yield(1) luaOuter(x) end)
              assert(coroutine.resume(co, n))
              local ok, err = coroutine.resume(co)
              assert(not ok and err:find('deep host failure', 1, true), err)
              return coroutine.status(co)
            end
            """);
        using var inCoroutine = t.Vm.GetFunction("inCoroutine")!;
        for (int i = 0; i < 10_000; i++)
        {
            // The steps go in a fixed order: open the call, push arguments, run it, read results,
            // close it. Skipping the close would leave values behind, which the GetTop check after
            // the loop would reveal.
            var call = inCoroutine.BeginPCall();
            call.Push(i);
            call.PCall();
            Assert.Equal("dead", call.CheckString());
            call.EndPCall();
        }
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_host_function_that_calls_script_code_inside_a_coroutine_uses_the_coroutine_stack(bool nativeTrampoline)
    {
        using var t = new TestState(nativeTrampoline: nativeTrampoline);
        t.With(("callBack", s =>
        {
            using var f = s.CheckFunction(1)!;
            var call = f.BeginPCall();
            call.Push(s.CheckNumber(2));
            call.PCall();
            // The result is read while the call is still open and kept in a local, then pushed as
            // this function's own return value after the call has been closed.
            double result = call.CheckNumber();
            call.EndPCall();
            s.Push(result);
            return 1;
        }));
        // The numbers trace the path: the callback doubles 20 to 40, the coroutine yields 41, and
        // the caller adds 1 to get 42. Using the main stack instead of the coroutine's would lose
        // the argument or the result.
        Assert.Equal(42.0, t.Eval("""
            local co = coroutine.wrap(function()
              local v = callBack(function(x) return x * 2 end, 20)
              coroutine.yield(v + 1)
            end)
            return co() + 1
            """));
        // Yielding from script code the host called is refused with an error, not a crash.
        var message = t.ErrorOf("coroutine.wrap(function() callBack(function() coroutine.yield() end, 1) end)()");
        Assert.Contains("yield across", message);
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_host_error_caught_by_a_script_does_not_become_the_cause_of_a_later_error(bool nativeTrampoline)
    {
        using var t = ChainState(nativeTrampoline);
        // The pcall swallows the host failure, then an independent script error is raised. Its
        // InnerException must be null, since the swallowed exception has nothing to do with it.
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoString("pcall(luaOuter, 1) error('unrelated')"));
        Assert.Contains("unrelated", e.Message);
        Assert.Null(e.InnerException);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Argument_errors_name_the_function_and_the_position(bool nativeTrampoline)
    {
        using var t = new TestState(nativeTrampoline: nativeTrampoline);
        // Only argument 2 is read, so the valid first argument shows that the reported position is
        // the one being checked. An absent argument is told apart from one of the wrong type as
        // "no value".
        t.With(("takesNumber", s => { s.CheckNumber(2); return 0; }));
        Assert.StartsWith("test:1: bad argument #2 to 'takesNumber' (number expected, got string)", t.ErrorOf("takesNumber(1, 'x')"));
        Assert.StartsWith("test:1: bad argument #2 to 'takesNumber' (number expected, got no value)", t.ErrorOf("takesNumber(1)"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fixed_error_texts_reach_the_script_and_overload_errors_carry_a_trace(bool nativeTrampoline)
    {
        using var t = new TestState(nativeTrampoline: nativeTrampoline);
        t.With(
            ("count", s => throw ScriptErrors.ArgumentCount(s.ArgCount)),
            ("overload", s => throw ScriptErrors.InvalidArguments("Framework.GameCore.Utils.GameCookie", "GetKeyAsByteArray")),
            ("ctor", s => throw ScriptErrors.InvalidConstructorArguments("Framework.GameCore.Global")),
            ("nilIndex", s => throw ScriptErrors.IndexNil("normalLuaFunction")));
        // Only the first line is compared, as the rest of the text is the trace. The number in it
        // is the actual argument count, three here.
        Assert.Equal("test:1: no overload for method takes '3' arguments", t.ErrorOf("count(1, 2, 3)").Split('\n')[0]);
        var overload = t.ErrorOf("overload('a', 'b')");
        Assert.StartsWith("test:1: invalid arguments to method: Framework.GameCore.Utils.GameCookie.GetKeyAsByteArray", overload);
        Assert.Contains("stack traceback:", overload.Split("stack traceback:", 2)[1] + "stack traceback:");
        // Splitting on the marker gives one part more than there are markers, so this expects two
        // traces: the one the overload error brings along and the one that script errors get
        // anyway.
        Assert.Equal(2, overload.Split("stack traceback:").Length - 1);
        Assert.StartsWith("test:1: invalid arguments to ctor method: Framework.GameCore.Global.New", t.ErrorOf("ctor(1)"));
        Assert.StartsWith("test:1: attempt to index normalLuaFunction on a nil value", t.ErrorOf("nilIndex()"));
    }
}
