/*
 * Checks how script functions become typed .NET delegates, and what happens when those delegates
 * are called, compared, removed or outlive their function. Each test builds its own BoundState and
 * gets delegates either by evaluating a constructor call such as System.Action(f) or by handing a
 * LuaFunctionRef to DelegateFactory.CreateDelegate. A delegate made from a live function has an
 * adapter object as its Target. The adapter is what one function's delegates share, so many tests
 * compare Targets rather than delegates. Calls then run through the adapter into the script, and
 * failures come back as ScriptError.
 */
using System.Numerics;
using scenelib;
using scenelib.Events;
using ScriptBinding;
using ScriptBinding.Delegates;
using ScriptRuntime;
using ScriptRuntime.Delegates;
using Stagecraft.Tweening.Core;

namespace Shell.Tests.Binding;

/// <summary>
/// DelegateFactory is static and so shared by the whole process. Naming one xUnit collection keeps
/// these tests from running in parallel with the other classes that name it.
/// </summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class DelegateFactoryTests
{
    /// <summary>
    /// Both routes are covered: nil from a script and null from C#. The int case passes 5 and
    /// expects 0, which shows that the result is default(int) and not the argument handed back.
    /// </summary>
    [Fact]
    public void No_function_gives_the_shared_no_op_delegate_of_the_type_which_returns_the_default()
    {
        using var t = new BoundState();
        var action = t.Delegate<Action>("System.Action(nil)");
        Assert.Same(action, t.Delegate<Action>("System.Action(nil)"));
        action();
        Assert.Equal(0, ((Func<int, int>)DelegateFactory.CreateDelegate(typeof(Func<int, int>), null))(5));
        Assert.False(((Func<bool>)DelegateFactory.CreateDelegate(typeof(Func<bool>), null))());
        // The expected value is default(Quaternion), all zeros, and not Quaternion.Identity, whose
        // W is 1.
        Assert.Equal(default, ((TweenGetter<Quaternion>)DelegateFactory.CreateDelegate(typeof(TweenGetter<Quaternion>), null))());
    }

    /// <summary>
    /// Disposing the reference first makes the factory treat it like no function at all. Comparing
    /// instances proves this without a call, since both results must be the one shared no-op for
    /// Action.
    /// </summary>
    [Fact]
    public void A_released_function_gives_the_no_op_delegate()
    {
        using var t = new BoundState();
        var f = (LuaFunctionRef)t.Eval("return function() error('ran') end")!;
        f.Dispose();
        var made = DelegateFactory.CreateDelegate(typeof(Action), f);
        Assert.Same(DelegateFactory.CreateDelegate(typeof(Action), null), made);
    }

    /// <summary>
    /// The function is live here, so the refusal can come from the delegate type alone and not from
    /// the no-op path for missing or released functions.
    /// </summary>
    [Fact]
    public void A_type_outside_the_factory_is_refused_with_its_full_name()
    {
        using var t = new BoundState();
        using var f = (LuaFunctionRef)t.Eval("return function() end")!;
        var error = Assert.Throws<ScriptError>(() => DelegateFactory.CreateDelegate(typeof(EventHandler), f));
        Assert.Equal("Delegate System.EventHandler not register", error.Message);
    }

    /// <summary>
    /// Action and EngineAction are different types but both take nothing and return nothing, so
    /// they can sit on the same adapter. Action_int needs an int parameter, so asking for it with
    /// the same function has to fail.
    /// </summary>
    [Fact]
    public void One_function_shares_one_adapter_across_delegates_of_one_signature_and_refuses_another_signature()
    {
        using var t = new BoundState();
        t.Run("f = function() count = (count or 0) + 1 end");
        var first = t.Delegate<Action>("System.Action(f)");
        var second = t.Delegate<Action>("System.Action(f)");
        var engine = t.Delegate<EngineAction>("scenelib.Events.EngineAction(f)");
        Assert.NotSame(first, second);
        Assert.Same(first.Target, second.Target);
        Assert.Same(first.Target, engine.Target);
        // A call through the third delegate moves count from nil to 1, so the shared adapter
        // really runs f and runs it once.
        engine();
        Assert.Equal(1.0, t.Eval("return count"));
        var error = t.Fail("System.Action_int(f)");
        Assert.Contains("signature", error.Message);
        // Keeps the first delegate reachable up to this point, and through its Target the adapter
        // too, so garbage collection cannot take them while the refusal is being checked.
        GC.KeepAlive(first);
    }

    /// <summary>
    /// Adapters are told apart by function and self value together: f alone, f with obj and f with
    /// an explicit nil give three different Targets, while repeating f with obj finds the earlier
    /// one.
    /// </summary>
    [Fact]
    public void The_self_form_passes_the_table_or_nil_first_and_is_cached_apart()
    {
        using var t = new BoundState();
        // Each call logs self and n. A table self is logged by its name and anything else through
        // tostring, so the log shows which value landed in which parameter.
        t.Run("seen = {} f = function(self, n) seen[#seen + 1] = tostring(type(self) == 'table' and self.name or self) .. ':' .. tostring(n) end obj = { name = 'o' }");
        var plain = t.Delegate<Action<int>>("System.Action_int(f)");
        var withSelf = t.Delegate<Action<int>>("System.Action_int(f, obj)");
        var withNil = t.Delegate<Action<int>>("System.Action_int(f, nil)");
        Assert.NotSame(plain.Target, withSelf.Target);
        Assert.NotSame(withSelf.Target, withNil.Target);
        Assert.Same(withSelf.Target, t.Delegate<Action<int>>("System.Action_int(f, obj)").Target);
        // With obj the script gets (obj, 1) and logs o:1. With an explicit nil it gets (nil, 2)
        // and logs nil:2. Without the self form the argument moves into self, so (3) logs 3:nil.
        withSelf(1);
        withNil(2);
        plain(3);
        Assert.Equal("o:1|nil:2|3:nil", t.Eval("return table.concat(seen, '|')"));
    }

    /// <summary>
    /// Rows hold the function source, the delegate type, the arguments and the expected result.
    /// Fractions are cut toward zero, so -2.7 gives -2 and not -3, and a negative number read as
    /// uint wraps, so -1 gives 4294967295.
    /// </summary>
    public static TheoryData<string, Type, object?[], object> Results => new()
    {
        { "function(a, b) return 2.7 end", typeof(Comparison<int>), [1, 2], 2 },
        { "function(a, b) return -2.7 end", typeof(Comparison<int>), [1, 2], -2 },
        { "function(n) return n * 2 end", typeof(Func<int, int>), [21], 42 },
        { "function(n) return n > 3 end", typeof(Predicate<int>), [5], true },
        { "function() return true end", typeof(Func<bool>), [], true },
        { "function() return 'text' end", typeof(TweenGetter<string>), [], "text" },
        { "function() return -1 end", typeof(TweenGetter<uint>), [], uint.MaxValue },
        { "function() return Vector3.New(1, 2, 3) end", typeof(TweenGetter<Vector3>), [], new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_is_read_by_the_kind_the_delegate_returns(string function, Type type, object?[] args, object expected)
    {
        using var t = new BoundState();
        using var f = (LuaFunctionRef)t.Eval("return " + function)!;
        // The delegate type is known only at run time, so the call has to go through
        // DynamicInvoke, which would wrap a script error in a TargetInvocationException.
        var made = DelegateFactory.CreateDelegate(type, f);
        Assert.Equal(expected, made.DynamicInvoke(args));
    }

    /// <summary>
    /// A function that returns nothing does not fall back to false, and text that is no number does
    /// not become 0. Both raise an error in the caller.
    /// </summary>
    [Fact]
    public void A_result_of_the_wrong_kind_or_none_is_a_type_error_naming_the_kind()
    {
        using var t = new BoundState();
        var nothing = t.Delegate<Func<bool>>("System.Func_bool(function() end)");
        Assert.Contains("boolean expected", Assert.Throws<ScriptError>(() => nothing()).Message);
        var text = t.Delegate<Func<int, int>>("System.Func_int_int(function() return 'x' end)");
        Assert.Contains("number expected", Assert.Throws<ScriptError>(() => text(1)).Message);
        // The failed reads must still pop what the calls left behind. A leftover value would shift
        // the stack for later calls on this state.
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Fact]
    public void A_script_error_reaches_the_invoker_with_its_text_and_the_stack_restored()
    {
        using var t = new BoundState();
        var failing = t.Delegate<Action<string>>("System.Action_string(function(s) error('bad ' .. s) end)");
        // The argument crosses into the script and is joined to the text there, so finding "bad
        // input" proves both directions. Contains leaves room for text around the message.
        Assert.Contains("bad input", Assert.Throws<ScriptError>(() => failing("input")).Message);
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Fact]
    public void Arguments_cross_by_kind_and_a_destroyed_engine_object_arrives_as_nil()
    {
        using var t = new BoundState();
        t.Run("got = {} f = function(v) got[#got + 1] = v == nil and 'nil' or v.name end");
        var handler = t.Delegate<Action<Texture2D>>("System.Action_scenelib_Texture2D(f)");
        var texture = new Texture2D(1, 1) { Name = "tex" };
        handler(texture);
        scenelib.Object.DestroyImmediate(texture);
        // The C# reference is the same non-null one as in the first call. Since the object behind
        // it is destroyed, the script sees nil and logs nil instead of reading v.name.
        handler(texture);
        Assert.Equal("tex|nil", t.Eval("return table.concat(got, '|')"));
    }

    /// <summary>
    /// The check helps choose between overloads, so it compares the exact type. An EngineAction
    /// fails although its signature equals that of Action, and a plain function fails although a
    /// delegate could be made from it.
    /// </summary>
    [Fact]
    public void The_overload_check_takes_nil_or_a_delegate_of_exactly_the_type_never_a_function()
    {
        using var t = new BoundState();
        var check = DelegateSlots.GetCheck(typeof(Action))!;
        t.Vm.OpenModule();
        // Wraps the check as a script function: it tests the value at stack position 1, pushes the
        // answer, and returns 1 as the number of results.
        t.Vm.BindFunction("check", s => { s.Push(check(s, 1)); return 1; });
        t.Vm.CloseModule();
        Assert.Equal(true, t.Eval("return check(nil)"));
        Assert.Equal(true, t.Eval("return check(System.Action(function() end))"));
        Assert.Equal(false, t.Eval("return check(function() end)"));
        Assert.Equal(false, t.Eval("return check(scenelib.Events.EngineAction(function() end))"));
    }

    [Fact]
    public void RemoveDelegate_takes_out_one_entry_of_the_function_and_leaves_the_rest()
    {
        using var t = new BoundState();
        t.Run("count = 0 f = function() count = count + 1 end g = function() count = count + 100 end");
        var f1 = t.Delegate<Action>("System.Action(f)");
        var f2 = t.Delegate<Action>("System.Action(f)");
        var g = t.Delegate<Action>("System.Action(g)");
        // The list is f, g, f. Removing f once leaves one f and one g, so calling the rest adds 1
        // + 100 = 101. Dropping both f entries would give 100.
        var all = (Action)Delegate.Combine(f1, g, f2)!;
        using var func = (LuaFunctionRef)t.Eval("return f")!;
        var rest = (Action)DelegateFactory.RemoveDelegate(all, func)!;
        Assert.Equal(2, rest.GetInvocationList().Length);
        rest();
        Assert.Equal(101.0, t.Eval("return count"));
        using var unrelated = (LuaFunctionRef)t.Eval("return function() end")!;
        // With no matching entry the very same delegate comes back, so callers can assign the
        // result without checking whether anything was removed.
        Assert.Same(rest, DelegateFactory.RemoveDelegate(rest, unrelated));
        // This call passes a delegate instead of a function reference. It takes out g and leaves
        // the single f.
        var withoutG = (Action)DelegateFactory.RemoveDelegate(rest, g)!;
        Assert.Single(withoutG.GetInvocationList());
    }

    /// <summary>
    /// Both delegates share one adapter because they come from the same function. Removing the last
    /// entry of the first gives null, but the function must survive the collection step because the
    /// second delegate still needs it.
    /// </summary>
    [Fact]
    public void Removing_a_handler_from_one_event_keeps_it_working_on_another_after_the_collection_step()
    {
        using var t = new BoundState();
        t.Run("count = 0 f = function() count = count + 1 end");
        Action onFirst = t.Delegate<Action>("System.Action(f)");
        Action onSecond = t.Delegate<Action>("System.Action(f)");
        using var func = (LuaFunctionRef)t.Eval("return f")!;
        var removed = DelegateFactory.RemoveDelegate(onFirst, func);
        Assert.Null(removed);
        t.Vm.Collect();
        onSecond();
        Assert.Equal(1.0, t.Eval("return count"));
    }

    /// <summary>
    /// Disposing the function behind an adapter makes that adapter useless, so the next lookup for
    /// f has to build a new one. The old delegate keeps its dead adapter and raises the disposed
    /// error.
    /// </summary>
    [Fact]
    public void A_cached_adapter_whose_function_was_released_is_a_miss()
    {
        using var t = new BoundState();
        t.Run("f = function() hits = (hits or 0) + 1 end");
        var old = t.Delegate<Action>("System.Action(f)");
        ((ScriptDelegate)old.Target!).func!.Dispose();
        var fresh = t.Delegate<Action>("System.Action(f)");
        Assert.NotSame(old.Target, fresh.Target);
        fresh();
        Assert.Equal(1.0, t.Eval("return hits"));
        Assert.Contains("disposed", Assert.Throws<ScriptError>(old).Message);
    }

    /// <summary>
    /// Here the script hands f straight to AddListener, so the adapter is looked up during argument
    /// conversion and not by a delegate constructor. That route must pass over the dead adapter
    /// too, or hits would stay nil.
    /// </summary>
    [Fact]
    public void A_function_passed_where_a_delegate_is_expected_skips_a_cached_adapter_whose_function_was_released()
    {
        using var t = new BoundState();
        var changed = new EngineEvent<bool>();
        t.Vm.OpenModule();
        t.Vm.BindFunction("changed", s => { s.PushObject(changed); return 1; });
        t.Vm.CloseModule();
        t.Run("f = function(v) hits = (hits or 0) + 1 end");
        var old = t.Delegate<Action<bool>>("System.Action_bool(f)");
        ((ScriptDelegate)old.Target!).func!.Dispose();
        t.Run("changed():AddListener(f)");
        changed.Invoke(true);
        Assert.Equal(1.0, t.Eval("return hits"));
        // Holds the dead adapter in memory until the end, so it is still there to be found when
        // AddListener converts f.
        GC.KeepAlive(old);
    }

    [Fact]
    public void A_delegate_invoked_after_its_state_was_disposed_raises_the_disposed_error()
    {
        // Declared without using because the state has to be disposed in the middle of the test,
        // while the delegate lives on.
        var t = new BoundState();
        var handler = t.Delegate<Action>("System.Action(function() end)");
        t.Dispose();
        Assert.Contains("disposed", Assert.Throws<ScriptError>(handler).Message);
    }

    /// <summary>
    /// A call without a result can return at once and run later on the main thread. A call with a
    /// result would need the answer straight away, so it throws on the worker.
    /// </summary>
    [Fact]
    public void Off_the_main_thread_a_call_without_result_is_posted_and_one_with_a_result_fails()
    {
        using var t = new BoundState();
        t.Run("calls = 0");
        var action = t.Delegate<Action<int>>("System.Action_int(function(n) calls = calls + n end)");
        var func = t.Delegate<Func<bool>>("System.Func_bool(function() return true end)");
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            action(5);
            // The exception is stored for the main thread to check, since an unhandled one on a
            // worker thread would end the process.
            try { func(); } catch (Exception e) { failure = e; }
        });
        worker.Start();
        worker.Join();
        // Still 0 although the worker has finished: the posted call waits for the next frame,
        // which then adds 5.
        Assert.Equal(0.0, t.Eval("return calls"));
        t.Frame();
        Assert.Equal(5.0, t.Eval("return calls"));
        Assert.Contains("main thread", Assert.IsType<ScriptError>(failure).Message);
    }

    /// <summary>
    /// Running Init a second time must neither add types twice nor lose any, and constructors used
    /// afterwards must still produce the matching adapter class.
    /// </summary>
    [Fact]
    public void Init_again_rebuilds_the_same_factory()
    {
        using var t = new BoundState();
        int count = DelegateFactory.Types.Count;
        DelegateFactory.Init();
        Assert.Equal(count, DelegateFactory.Types.Count);
        Assert.IsType<ScriptAction<int>>(t.Delegate<Action<int>>("System.Action_int(function() end)").Target);
    }
}
