/*
 * Checks how host code holds script values through handles: who keeps the registry reference, when
 * it is let go, and how calls and table reads go through it. Handles for one function share a
 * counted reference, so the tests note ReferenceCount first and compare it after each release. A
 * release on the state's own thread takes effect at once; one from a finalizer, another thread or
 * DeferRelease waits for Collect(). The later tests follow arguments and results across the
 * boundary, with GetTop() back at zero as the sign that a call left nothing on the stack.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using scenelib;
using ScriptRuntime;

public class HandleTests
{
    [Fact]
    public void Handles_of_one_function_share_its_single_counted_reference()
    {
        // Both lookups of f add one reference between them, so the count rises by 1, not 2. It
        // falls back only when the second handle is disposed; until then b must stay alive and
        // callable.
        using var t = new TestState();
        t.Vm.DoString("function f() end function g() end");
        int before = t.Vm.ReferenceCount;
        var a = t.Vm.GetFunction("f")!;
        var b = t.Vm.GetFunction("f")!;
        Assert.Equal(before + 1, t.Vm.ReferenceCount);
        Assert.Equal(a.Reference, b.Reference);
        a.Dispose();
        Assert.True(b.IsAlive);
        b.Call();
        b.Dispose();
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    [Fact]
    public void A_global_function_is_kept_while_its_name_holds_it_and_followed_through_every_replacement()
    {
        using var t = new TestState();
        t.Vm.DoString("calls = '' function f() calls = calls .. 'a' end game = {}");
        using var f = new LuaGlobalFunction(t.Vm, "f");
        var kept = f.Resolve()!;
        // Counted after the first Resolve(), so this number already includes the reference f
        // holds. That is why the test ends by expecting references - 1.
        int references = t.Vm.ReferenceCount;
        for (int i = 0; i < 3; i++) Assert.Same(kept, f.Resolve());
        Assert.Equal(references, t.Vm.ReferenceCount);

        // Each script runs after calls is emptied, and the function is then resolved and called
        // twice, so the expected text is doubled: "b" gives "bb". With nil or 5 under the name,
        // Resolve() yields null and nothing is called. The fourth step leaves the name absent from
        // _G itself and supplies it through __index; the last defines it in _G again, which hides
        // the __index version.
        var steps = new (string Script, string Calls)[]
        {
            ("function f() calls = calls .. 'b' end", "b"),
            ("f = nil", ""),
            ("f = 5", ""),
            ("f = nil setmetatable(_G, { __index = { f = function() calls = calls .. 'c' end } })", "c"),
            ("function f() calls = calls .. 'd' end", "d"),
        };
        foreach (var (script, calls) in steps)
        {
            t.Vm.DoString("calls = '' " + script);
            f.Resolve()?.Call();
            f.Resolve()?.Call();
            Assert.Equal(calls + calls, t.Eval("return calls"));
        }

        // Made while game has no update field, so the name need not exist at construction; it is
        // looked up when Resolve() runs.
        using var dotted = new LuaGlobalFunction(t.Vm, "game.update");
        t.Vm.DoString("calls = '' function game.update() calls = calls .. 'e' end");
        dotted.Resolve()!.Call();
        t.Vm.DoString("function game.update() calls = calls .. 'f' end");
        dotted.Resolve()!.Call();
        Assert.Equal("ef", t.Eval("return calls"));

        // Disposing alone is not the whole check: the script names are cleared and a full
        // collection run as well, so that nothing on the script side still holds the functions
        // when the references are counted.
        f.Dispose();
        dotted.Dispose();
        t.Vm.DoString("f = nil game = nil setmetatable(_G, nil)");
        t.Vm.LuaGC();
        Assert.Equal(references - 1, t.Vm.ReferenceCount);
    }

    [Fact]
    public void Equality_rules()
    {
        using var t = new TestState();
        t.Vm.DoString("function f() end function g() end");
        var f1 = t.Vm.GetFunction("f")!;
        var f2 = t.Vm.GetFunction("f")!;
        var g = t.Vm.GetFunction("g")!;
        var released1 = t.Vm.GetFunction("g")!;
        var released2 = t.Vm.GetFunction("g")!;
        released1.Dispose();
        released2.Dispose();

        Assert.True(f1 == f2);
        Assert.True(f1.Equals(f2));
        Assert.Equal(f1.GetHashCode(), f2.GetHashCode());
        Assert.False(f1 == g);
        Assert.False(IsNull(f1));
        // A released handle is still a live C# object, yet its == operator reports it equal to
        // null. Two different released handles are nevertheless unequal, and a handle always
        // equals itself, so code may test for null but must not treat released handles as
        // interchangeable.
        Assert.True(IsNull(released1));
        Assert.True(released1.Equals(null));
        var sameHandle = released1;
        Assert.True(released1 == sameHandle);
        Assert.False(released1 == released2);
        Assert.False(released1 == g);
        Assert.True(g.IsAlive);
        g.Dispose();
        f1.Dispose();
        f2.Dispose();
    }

    [Fact]
    public void Dispose_is_idempotent_per_handle()
    {
        using var t = new TestState();
        t.Vm.DoString("function f() end");
        var a = t.Vm.GetFunction("f")!;
        var b = t.Vm.GetFunction("f")!;
        a.Dispose();
        // The second Dispose() on a must not take away the share that belongs to b, although both
        // use the same reference.
        a.Dispose();
        Assert.True(b.IsAlive);
        b.Dispose();
    }

    [Fact]
    public void Releases_from_finalizers_and_other_threads_are_applied_on_the_main_thread()
    {
        using var t = new TestState();
        t.Vm.DoString("function f() end function g() end");
        int before = t.Vm.ReferenceCount;
        // The handle is dropped without Dispose(), so only its finalizer can release it. Fetching
        // it in a separate method that is not inlined keeps this frame from holding it reachable
        // during GC.Collect().
        DropHandle(t.Vm);
        var fromWorker = t.Vm.GetFunction("g")!;
        var worker = new Thread(fromWorker.Dispose);
        worker.Start();
        worker.Join();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Both releases have been requested by now, yet f and g still count: before + 2.
        // Collect(), called on the state's thread, applies them and brings the count back to
        // before.
        Assert.Equal(before + 2, t.Vm.ReferenceCount);
        t.Vm.Collect();
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    private static bool IsNull(LuaRef handle) => handle == null;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropHandle(LuaVm vm) => vm.GetFunction("f");

    [Fact]
    public void A_deferred_release_keeps_the_handle_working_until_the_collection_step()
    {
        using var t = new TestState();
        t.Vm.DoString("calls = 0 function f() calls = calls + 1 end");
        var f = t.Vm.GetFunction("f")!;
        // Between this call and Collect() the handle behaves as usual, which is why calls ends at
        // 1. Afterwards it equals null and calling it raises a ScriptError.
        t.Vm.DeferRelease(f);
        f.Call();
        Assert.True(f.IsAlive);
        t.Vm.Collect();
        Assert.True(IsNull(f));
        Assert.Equal(1.0, t.Eval("return calls"));
        Assert.Throws<ScriptError>(() => f.Call());
    }

    [Fact]
    public void Step_by_step_protocol_pushes_and_reads_typed_values()
    {
        using var t = new TestState();
        t.Vm.DoString("""
            function f(n, s, b, v, c)
              return n * 2, -n, b, s .. '!', Vector3.New(v.x + 1, v.y, v.z), Color.New(c.r, c.g, c.b, 0.5), Quaternion.identity, {1}
            end
            """);
        using var f = t.Vm.GetFunction("f")!;
        // The order matters: begin, push the arguments from left to right, run, read the results
        // from left to right, end. Each Check call moves on to the next result, so the reads must
        // follow the order of the script's return list.
        var call = f.BeginPCall();
        call.Push(2.75);
        call.Push("hi");
        call.Push(true);
        call.Push(new Vector3(1, 2, 3));
        call.Push(new Color(0.1f, 0.2f, 0.3f));
        call.PCall();
        Assert.Equal(8, call.ResultCount);
        Assert.Equal(5.5, call.CheckNumber());
        // The script returns -2.75 here; reading it as an integer drops the fraction towards zero,
        // giving -2 and not -3.
        Assert.Equal(-2, call.CheckInteger());
        Assert.True(call.CheckBoolean());
        Assert.Equal("hi!", call.CheckString());
        Assert.Equal(new Vector3(2, 2, 3), call.CheckVector3());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), call.CheckColor());
        Assert.Equal(Quaternion.Identity, call.CheckQuaternion());
        using (var table = Assert.IsType<LuaTableRef>(call.CheckObject())) Assert.Equal(1, table.Length);
        call.EndPCall();
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Fact]
    public void A_result_of_the_wrong_kind_ends_the_call_with_a_type_error()
    {
        using var t = new TestState();
        t.Vm.DoString("function f() return nil end");
        using var f = t.Vm.GetFunction("f")!;
        var e = Assert.Throws<ScriptError>(() =>
        {
            var call = f.BeginPCall();
            call.PCall();
            // No EndPCall() follows, because the failed check ends the call itself. The empty
            // stack and the DoString after it show that the state can go on being used.
            call.CheckBoolean();
        });
        Assert.Equal("boolean expected, got nil", e.Message);
        Assert.Equal(0, t.Vm.GetTop());
        t.Vm.DoString("x = 1");
    }

    [Fact]
    public void Call_pushes_arguments_by_their_run_time_type()
    {
        using var t = new TestState();
        // select('#', ...) counts nil arguments too, which a table length would not do reliably,
        // and the extra parentheses cut select's results down to one value.
        t.Vm.DoString("function kinds(...) local r = {} for i = 1, select('#', ...) do r[i] = type((select(i, ...))) end seen = table.concat(r, ',') end");
        t.Vm.DoString("function h() end tbl = {}");
        using var kinds = t.Vm.GetFunction("kinds")!;
        using var h = t.Vm.GetFunction("h")!;
        using var tbl = t.Vm.GetTable("tbl")!;
        // Less obvious mappings: a plain object becomes userdata, a long becomes a LuaJIT cdata
        // value rather than a number, and a Vector2 becomes a table.
        kinds.CallWithArgs(1, "s", true, null, h, tbl, new object(), 5L, new Vector2(1, 2));
        Assert.Equal("number,string,boolean,nil,function,table,userdata,cdata,table", t.Eval("return seen"));
        kinds.Call(1.5, "x");
        Assert.Equal("number,string", t.Eval("return seen"));
    }

    [Fact]
    public void Table_handles_read_length_values_and_entries()
    {
        using var t = new TestState();
        t.Vm.DoString("list = { 10, 'two', true, nested = { 1 } }");
        using var list = t.Vm.GetTable("list")!;
        // Length and ToArray() cover the sequence 1 to 3 only, while Entries() also returns the
        // nested key, hence 4. A table found among the entries arrives as a handle of its own,
        // which the caller must dispose.
        Assert.Equal(3, list.Length);
        Assert.Equal(10.0, list[1]);
        Assert.Equal("two", list[2]);
        Assert.Null(list[9]);
        Assert.Equal([10.0, "two", true], list.ToArray());
        var entries = list.Entries();
        Assert.Equal(4, entries.Count);
        var nested = Assert.IsType<LuaTableRef>(entries.Single(e => Equals(e.Key, "nested")).Value);
        Assert.Equal(1, nested.Length);
        nested.Dispose();
    }
}
