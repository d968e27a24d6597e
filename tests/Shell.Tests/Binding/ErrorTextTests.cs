/*
 * Pins the wording of errors that reach a script through the binding: wrong argument counts, no
 * fitting overload, an argument of the wrong kind, a write to a read-only variable and an
 * exception thrown by the host. Most cases are rows of one table, run through BoundState.Fail,
 * which demands a ScriptError and returns it for its message to be searched. The remaining tests
 * cover what a message fragment cannot show: the stack trace, the inner exception, the text as a
 * script's own pcall sees it, and that the argument-free constructor call succeeds.
 */
using ScriptRuntime;

namespace Shell.Tests.Binding;

/// <summary>The texts scripts see when a call goes wrong, raised by the generated members against the real state.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ErrorTextTests
{
    /// <summary>
    /// The object of a method counts as an argument. HasEventListener called with a colon and
    /// nothing else therefore reports '1', and in AddEventListener('t', 5) the object is #1, 't' is
    /// #2 and the 5 is #3. An explicit nil counts too, so New(nil) is refused where New() works,
    /// and a missing argument reads "no value" rather than "nil". A class with one form reports the
    /// count it was given, while an overloaded member names itself in full and gives no count or
    /// position.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        // count errors of members with one form
        { "Framework.Utils.LuaUtil.MD5()", "no overload for method takes '0' arguments" },
        { "Framework.Utils.LuaUtil.Random(1, 2, 3)", "no overload for method takes '3' arguments" },
        { "Framework.Events.EventDispatcher.New():HasEventListener()", "no overload for method takes '1' arguments" },
        // no form of an overloaded member fits
        { "Framework.GameCore.Utils.GameCookie.GetKeyAsByteArray('k', 1)", "invalid arguments to method: Framework.GameCore.Utils.GameCookie.GetKeyAsByteArray" },
        { "Framework.GameCore.Utils.GameCookie.SetKeyAsString('k')", "invalid arguments to method: Framework.GameCore.Utils.GameCookie.SetKeyAsString" },
        { "Framework.GameCore.Utils.GameCookie.GetKeyAsIntArray('k', 'x', 'y')", "invalid arguments to method: Framework.GameCore.Utils.GameCookie.GetKeyAsIntArray" },
        { "Framework.Utils.LuaUtil.AddChild(1, 2, true)", "invalid arguments to method: Framework.Utils.LuaUtil.AddChild" },
        // constructors take no arguments
        { "Framework.GameCore.Global.New(1)", "invalid arguments to ctor method: Framework.GameCore.Global.New" },
        { "Framework.Utils.LuaUtil.New(nil)", "invalid arguments to ctor method: Framework.Utils.LuaUtil.New" },
        // strict reads name the position, the function and the kinds
        { "Framework.Utils.LuaUtil.Random('a', 2)", "bad argument #1 to 'Random' (number expected, got string)" },
        { "Framework.GameCore.Utils.GameCookie.SetKeyAsBool('k', nil)", "bad argument #2 to 'SetKeyAsBool' (boolean expected, got nil)" },
        { "Framework.Events.EventDispatcher.New():AddEventListener('t', 5)", "bad argument #3 to 'AddEventListener' (Framework.Events.EventDispatcher+EventDelegate expected, got number)" },
        { "Framework.Events.EventDispatcher.HasEventListener({}, 't')", "bad argument #1 to 'HasEventListener' (Framework.Events.EventDispatcher expected, got table)" },
        // a method called on nil is a strict read of its object
        { "Framework.Events.EventDispatcher.HasEventListener(nil, 't')", "bad argument #1 to 'HasEventListener' (Framework.Events.EventDispatcher expected, got nil)" },
        { "Framework.GameCore.Lua.LuaUI.RemoveClick(nil, nil, nil)", "bad argument #1 to 'RemoveClick' (Framework.GameCore.Lua.LuaUI expected, got nil)" },
        { "Framework.GameCore.Lua.LuaUI.RemoveAllClicks(nil, nil)", "bad argument #1 to 'RemoveAllClicks' (Framework.GameCore.Lua.LuaUI expected, got nil)" },
        { "scenelib.Transform.SetX(nil, 1)", "bad argument #1 to 'SetX' (scenelib.Transform expected, got nil)" },
        { "scenelib.Transform.SetX(scenelib.SceneObject.New('x'), 1)", "bad argument #1 to 'SetX' (scenelib.Transform expected, got scenelib.SceneObject)" },
        { "scenelib.Transform.SetX({}, 1)", "bad argument #1 to 'SetX' (scenelib.Transform expected, got table)" },
        // delegate constructors
        { "System.Action()", "bad argument #1 to 'Action' (function expected, got no value)" },
        { "System.Action(5)", "bad argument #1 to 'Action' (function expected, got number)" },
        { "System.Action(function() end, 5)", "bad argument #2 to 'Action' (table expected, got number)" },
        { "ScriptHost.LuaFacadeManager.CallFunction('t', 1)", "invalid arguments to method: ScriptHost.LuaFacadeManager.CallFunction" },
        { "ScriptHost.LuaFacadeManager.CallFunction()", "invalid arguments to method: ScriptHost.LuaFacadeManager.CallFunction" },
        { "Framework.Events.EventDispatcher.SortPriority(1, 2)", "bad argument #1 to 'SortPriority' (listener entry expected, got number)" },
        // variables without setter
        { "Framework.GameCore.Global.UniqueID = 'x'", "field or property UniqueID is read-only" },
    };

    /// <summary>
    /// The expected text may sit anywhere in the message, because a script position can precede it
    /// and a stack trace can follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void A_failing_call_raises_the_fixed_text(string code, string expected)
    {
        // Some rows call GameCookie setters and getters, so the preference fixture is opened first
        // and, by the reverse order of using declarations, released after the state.
        using var prefs = new Core.PreferenceFixture();
        using var t = new BoundState();
        var error = t.Fail(code);
        // The whole message is passed as the failure text, so a mismatch shows what the script
        // really saw.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), error.Message);
    }

    /// <summary>
    /// Counterpart of the table rows that refuse constructor arguments. IsType accepts the exact
    /// class only, so an object of a derived class or a script table standing in for it would fail.
    /// </summary>
    [Fact]
    public void New_without_arguments_makes_an_object_of_the_class()
    {
        using var t = new BoundState();
        Assert.IsType<Framework.GameCore.Global>(t.Eval("return Framework.GameCore.Global.New()"));
        Assert.IsType<Framework.Events.EventDispatcher>(t.Eval("return Framework.Events.EventDispatcher.New()"));
        Assert.IsType<ScriptHost.LuaFacadeManager>(t.Eval("return ScriptHost.LuaFacadeManager.New()"));
    }

    [Fact]
    public void Overload_and_constructor_errors_carry_the_script_stack_trace()
    {
        using var t = new BoundState();
        // One call for each kind of error, a refused constructor and an overload without a fitting
        // form, since their texts differ and either could lose the trace alone.
        Assert.Contains("stack traceback:", t.Fail("Framework.GameCore.Global.New(1)").Message);
        Assert.Contains("stack traceback:", t.Fail("Framework.GameCore.Utils.GameCookie.GetKeyAsByteArray('k', 1)").Message);
    }

    [Fact]
    public void A_host_exception_becomes_the_script_error_text_and_the_cause_of_the_protected_call()
    {
        using var t = new BoundState();
        var error = t.Fail("Framework.Utils.LuaUtil.MD5(nil)");
        // The host exception itself must survive as the inner exception, with its exact type, so
        // host code can tell a null argument from other script errors.
        var cause = Assert.IsType<ArgumentNullException>(error.InnerException);
        Assert.Contains(cause.Message, error.Message);
        // Once the call has failed and its cause has been handed over, the state must hold no
        // error any more; one left behind could be taken for the cause of a later failure.
        Assert.Null(t.Vm.LastError);
    }

    [Fact]
    public void A_script_can_catch_a_binding_error_and_read_its_text()
    {
        using var t = new BoundState();
        // pcall gets the function and nothing else, hence the count '0'. The pattern removes the
        // shortest prefix ending in a colon and a space, so "test:1: no overload" would become "no
        // overload"; the message has no such pair of its own to lose. The parentheses around gsub
        // drop its second result, the number of replacements.
        Assert.Equal("no overload for method takes '0' arguments",
            t.Eval("local ok, e = pcall(Framework.Utils.LuaUtil.MD5) return (e:gsub('^.-: ', ''))"));
    }
}
