/*
 * Runs Main.lua scripts that raise errors in awkward places and checks that the host logs them and
 * stays usable. Each test passes its script to HostFixture, starts the host, in most cases steps
 * some frames, and then looks at the log or evaluates Lua in the same state. Covered are errors in
 * finalizers, endless calls between host and script, errors that cross many host calls, and error
 * values that are not strings.
 */
using scenelib;
using ScriptRuntime;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

/// <summary>
/// Game 0's Main.lua written by a hostile author: each script once ended the process; the shell now logs a reason
/// and the frames go on.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class HostileScriptTests
{
    /// <summary>
    /// Each row holds a description, the script and the text the log must contain. The loops make
    /// 2000 objects a frame so that the collector has finalizers to run during the frames. The line
    /// number in the expected text is that of the failing function, so 2 where a require line comes
    /// first.
    /// </summary>
    public static TheoryData<string, string, string> ProcessDeaths => new()
    {
        {
            "a newproxy finalizer raising while the host allocates",
            """function Update() for i=1,2000 do getmetatable(newproxy(true)).__gc=function() error("x") end end end""",
            "error in finalizer: Main.lua:1: x"
        },
        {
            "an ffi finalizer raising while the host allocates",
            """
            local ffi = require("ffi")
            function Update() for i=1,2000 do ffi.gc(ffi.new("int[1]"), function() error("y") end) end end
            """,
            "error in finalizer: Main.lua:2: y"
        },
        {
            "a metatype finalizer raising while the host allocates",
            """
            local ffi = require("ffi")
            local Box = ffi.metatype("struct { int v; }", { __gc = function() error("z") end })
            function Update() for i=1,2000 do Box() end end
            """,
            "error in finalizer: Main.lua:2: z"
        },
        {
            "a finalizer set through the debug library raising while the host allocates",
            """function Update() for i=1,2000 do debug.setmetatable(newproxy(false), { __gc = function() error("w") end }) end end""",
            "error in finalizer: Main.lua:1: w"
        },
        {
            "host and script calling each other without end through an engine event",
            """function Setup() local ev=scenelib.SceneObject.New("B"):AddComponent("Button").onClick ev:AddListener(function() ev:Invoke() end) ev:Invoke() end""",
            "script call depth limit reached: 200 calls"
        },
    };

    [Theory]
    [MemberData(nameof(ProcessDeaths))]
    public void Scripts_that_ended_the_process_now_log_a_reason_and_the_frames_go_on(string what, string main, string logged)
    {
        // The extra function goes after a line break at the end, so the line numbers of the script
        // under test do not move.
        using var h = new HostFixture(main + "\nfunction LateUpdate() end");
        var facade = h.StartedHost();
        h.Frames(20);
        // A full collection runs finalizers still waiting after the twenty frames, so the result
        // does not hang on the collector's timing.
        facade.State!.LuaGC();
        Assert.True(h.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(logged, StringComparison.Ordinal)),
            what + ": " + string.Join("\n", h.Log.Messages.Take(5)));
        Assert.Contains(h.Log.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal) && l.Message.Contains("stack traceback", StringComparison.Ordinal));
        // Shows that the state still runs code after the errors. Lua numbers come back as doubles,
        // hence 3.0.
        Assert.Equal(3.0, facade.State.Evaluate("return 1 + 2"));
    }

    private static int Count(string text, string part) => text.Split(part).Length - 1;

    [Fact]
    public void An_error_crossing_many_host_frames_keeps_one_traceback_and_its_message()
    {
        using var h = new HostFixture("""
            function r(k) if k>=150 then error("b") end ScriptHost.LuaFacadeManager.DoString("r("..(k+1)..")") end
            function Setup() ok, err = pcall(r, 1) end
            """);
        var lua = h.StartedHost().State!;

        Assert.Equal(false, lua.Evaluate("return ok"));
        // Inside Lua, pcall gets the bare message. The exception thrown to C# holds the same text
        // in ScriptMessage and adds the traceback in Message, once and not once per level.
        Assert.Equal("Main.lua:1: b", lua.Evaluate("return err"));
        var e = Assert.Throws<ScriptError>(() => lua.DoString("r(1)"));
        Assert.Equal("Main.lua:1: b", e.ScriptMessage);
        Assert.Equal(1, Count(e.Message, "stack traceback:"));
        Assert.StartsWith("stack traceback:", e.Traceback);
        // The traceback is the one taken where the error was raised, in the innermost call, with the host frames below it.
        Assert.True(Count(e.Traceback!, "[C]: in function 'DoString'") > 1, e.Traceback);
    }

    /// <summary>
    /// Each row holds a description, the raising statement, the text expected in the log, and a Lua
    /// condition on the value pcall caught. A table without __tostring is written out by its
    /// fields; if __tostring itself fails, a fixed phrase takes its place.
    /// </summary>
    public static TheoryData<string, string, string, string> ValueErrors => new()
    {
        { "fields", "error({code=7})", "{code=7}", "err.code == 7" },
        { "__tostring", "error(setmetatable({}, {__tostring=function() return 'custom failure' end}))", "custom failure", "tostring(err) == 'custom failure'" },
        { "a __tostring that fails", "error(setmetatable({}, {__tostring=function() error('worse') end}))", "(error object is a table value)", "type(err) == 'table'" },
        { "a boolean", "error(true)", "true", "err == true" },
    };

    [Theory]
    [MemberData(nameof(ValueErrors))]
    public void A_value_other_than_a_string_is_logged_readably_with_its_traceback_and_kept_for_a_scripts_pcall(string what, string raise, string text, string kept)
    {
        // With two dollar signs only double braces insert a value, so single braces stay Lua
        // tables. Setup raises inside a pcall and Update raises uncaught.
        using var h = new HostFixture($$"""
            function Raise() {{raise}} end
            function Setup()
              ok, err = pcall(ScriptHost.LuaFacadeManager.DoString, "Raise()")
            end
            function Update() Raise() end
            """);
        var lua = h.StartedHost().State!;
        h.Frames(1);

        var logged = h.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        // Exactly one error is expected after one frame: the one from Update. The one Setup caught
        // with pcall must not be logged.
        Assert.True(logged.Length == 1 && logged[0].Contains(text, StringComparison.Ordinal) && logged[0].Contains("stack traceback:", StringComparison.Ordinal)
            && logged[0].Contains("in function 'Raise'", StringComparison.Ordinal), what + ": " + string.Join("\n", logged));
        Assert.Equal(false, lua.Evaluate("return ok"));
        // The value must pass through the host call unchanged, so a script can still read err.code
        // or compare it, even though the log shows only text.
        Assert.Equal(true, lua.Evaluate("return " + kept));
        var e = Assert.Throws<ScriptError>(() => lua.DoString("Raise()"));
        Assert.Equal(text, e.ScriptMessage);
    }
}
