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
        using var h = new HostFixture(main + "\nfunction LateUpdate() end");
        var facade = h.StartedHost();
        h.Frames(20);
        facade.State!.LuaGC();
        Assert.True(h.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(logged, StringComparison.Ordinal)),
            what + ": " + string.Join("\n", h.Log.Messages.Take(5)));
        Assert.Contains(h.Log.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal) && l.Message.Contains("stack traceback", StringComparison.Ordinal));
        Assert.Equal(3.0, facade.State.Evaluate("return 1 + 2"));
    }
}
