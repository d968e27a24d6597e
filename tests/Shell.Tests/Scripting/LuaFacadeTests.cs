/*
 * Exercises the script host from start to disposal through LuaFacade, its static front
 * LuaFacadeManager and the LuaLoader that finds scripts in bundles. Tests take a HostFixture,
 * start the entry, step frames, and then judge the result by evaluating Lua expressions or by
 * reading the captured log. Scripts leave their evidence in Lua globals such as frames, focus and
 * calls. The static facade is shared process state, so the class runs in the collection kept for
 * that.
 */
using Framework.GameCore;
using scenelib;
using ScriptHost;
using ScriptRuntime;
using ScriptRuntime.Looping;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

[Collection(ProcessStateCollection.Name)]
public class LuaFacadeTests
{
    [Fact]
    public void StartAll_logs_init_runs_main_and_calls_setup()
    {
        using var h = new HostFixture();
        var (_, entry) = h.Entry();
        Assert.DoesNotContain("main ran", h.Log.Messages);
        entry.StartAll();
        var facade = (LuaFacade)entry.Components![0];
        Assert.Same(facade, LuaFacadeManager.facade);
        var lines = h.Log.Messages.ToList();
        // IndexOf gives -1 for a missing line. Checking init >= 0 and then a strictly rising order
        // therefore proves that all four lines are present, as a missing later one would break the
        // chain.
        int init = lines.IndexOf("init"), generating = lines.IndexOf("开始生成main.lua"), main = lines.IndexOf("main ran"), setup = lines.IndexOf("Setup ran");
        Assert.True(init >= 0 && init < generating && generating < main && main < setup, string.Join(" | ", lines));
        Assert.Equal(true, facade.State!.Evaluate("return type(Vector3) == 'table' and require('cjson').encode({1}) == '[1]'"));
    }

    [Fact]
    public void The_static_facade_is_set_before_the_host_initialises()
    {
        using var h = new HostFixture();
        // The sink has to be in place before the start, because the facade is sampled while "init"
        // is being logged; a check after StartAll could not tell when it was set.
        var seen = new FacadeAtInit();
        scenelib.Log.AddSink(seen);
        try
        {
            var (_, entry) = h.Entry();
            entry.StartAll();
            Assert.Same(entry.Components![0], seen.Facade);
        }
        finally { scenelib.Log.RemoveSink(seen); }
    }

    /// <summary>
    /// Keeps the static facade as it stands at the moment the "init" line is written.
    /// </summary>
    private sealed class FacadeAtInit : ILogSink
    {
        public LuaFacade? Facade;

        public void Write(DateTime time, LogLevel level, string message)
        {
            if (message == "init") Facade = LuaFacadeManager.facade;
        }
    }

    [Fact]
    public void Update_and_focus_calls_reach_the_scripts_only_while_the_host_runs()
    {
        using var h = new HostFixture();
        var (obj, entry) = h.Entry();
        // These two frames come before StartAll and must not be counted: the script later reports
        // 3, not 5.
        h.Frames(2);
        entry.StartAll();
        var lua = ((LuaFacade)entry.Components![0]).State!;
        h.Frames(3);
        Assert.Equal(3.0, lua.Evaluate("return frames"));
        h.Scene.Loop.SetFocus(true);
        h.Scene.Loop.SetFocus(false);
        h.Scene.Loop.SetFocus(true);
        // Three focus calls leave two marks. The first SetFocus(true) adds none, then losing focus
        // gives "-" and regaining it gives "+".
        Assert.Equal("-+", lua.Evaluate("return focus"));
        scenelib.Object.Destroy(obj);
        // Disposal is checked after further frames, which must also pass without an error from the
        // update calls.
        h.Frames(2);
        Assert.True(lua.IsDisposed);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Each_frame_calls_the_Update_the_script_holds_now()
    {
        using var h = new HostFixture();
        var lua = h.StartedHost().State!;
        // Each case replaces the global Update while the host runs, and two frames follow. A
        // defined function thus leaves two letters, such as "aa", and a nil Update leaves an empty
        // string without logging an error.
        foreach (var (script, calls) in new[] { ("function Update() calls = calls .. 'a' end", "aa"), ("Update = nil", ""), ("function Update() calls = calls .. 'b' end", "bb") })
        {
            lua.DoString("calls = '' " + script);
            h.Frames(2);
            Assert.Equal(calls, lua.Evaluate("return calls"));
        }
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void CallFunction_forms_find_dotted_functions_and_release_their_handle_even_when_the_call_fails()
    {
        using var h = new HostFixture();
        var facade = h.StartedHost();
        var lua = facade.State!;
        LuaFacadeManager.CallFunction("Game3", "Install", [1, "two", true]);
        Assert.Equal("1,two,true", lua.Evaluate("return installed"));
        LuaFacadeManager.CallFunctionWithArgs("Game3.Install", ["x"]);
        Assert.Equal("x", lua.Evaluate("return installed"));
        // Neither a missing table nor a missing function may throw; an exception here would end
        // the test.
        LuaFacadeManager.CallFunction("Game4", "Install");
        LuaFacadeManager.CallFunction("Missing");
        lua.DoString("function Broken() error('broken on purpose') end");
        // Counted after Broken is defined, so a later difference could only come from the failed
        // call keeping its function handle.
        int references = lua.ReferenceCount;
        Assert.Contains("broken on purpose", Assert.Throws<ScriptError>(() => LuaFacadeManager.CallFunction("Broken")).Message);
        Assert.Equal(references, lua.ReferenceCount);
    }

    [Fact]
    public void Dispose_runs_once_per_part_and_stops_the_routines_the_host_runs()
    {
        using var h = new HostFixture();
        var facade = h.StartedHost();
        var lua = facade.State!;
        var loader = facade.Loader!;
        // The state, loader and bundle are fetched now because Dispose sets the facade's own
        // properties to null.
        var bundle = loader.Bundles["lua"];
        // Leaves a timer pending, so Dispose has a routine to stop. The running count must drop by
        // exactly one, and the callback must stay silent in the frames stepped afterwards.
        lua.DoString("WaitForSeconds(0.01, function() print('late callback') end)");
        int running = h.Scene.World.Routines.RunningCount;
        facade.Dispose();
        Assert.Equal(running - 1, h.Scene.World.Routines.RunningCount);
        Assert.Null(facade.State);
        Assert.Null(facade.Loader);
        Assert.True(lua.IsDisposed);
        Assert.False(bundle.IsAlive);
        // A second Dispose and a call into the disposed facade must both pass without effect.
        facade.Dispose();
        facade.CallFunction("Update");
        h.Frames(3);
        Assert.DoesNotContain("late callback", h.Log.Messages);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Null(facade.SceneObject.GetComponent<ScriptLooper>());
    }

    [Fact]
    public void A_second_initialise_repeats_the_start_but_keeps_one_looper()
    {
        using var h = new HostFixture();
        var (obj, entry) = h.Entry();
        entry.StartAll();
        // Setup runs again, so setups reaches 2, but the second start must reuse the looper
        // component already on the object.
        entry.StartAll();
        Assert.Equal(2.0, ((LuaFacade)entry.Components![0]).State!.Evaluate("return setups"));
        Assert.Single(obj.GetComponents<ScriptLooper>());
    }

    [Fact]
    public void A_failing_main_script_skips_setup_and_surfaces_as_a_script_error()
    {
        using var h = new HostFixture("error('main failed')");
        var (_, entry) = h.Entry();
        Assert.Contains("main failed", Assert.Throws<ScriptError>(entry.StartAll).Message);
        Assert.DoesNotContain("Setup ran", h.Log.Messages);
    }

    [Fact]
    public void A_loose_file_under_the_override_folder_wins_over_the_bundle()
    {
        using var h = new HostFixture();
        // The loose file has to exist before the host starts, since that is when Main is loaded.
        // It prints nothing but the Setup line, so the absence of "main ran" shows that the
        // bundled Main did not run as well.
        Directory.CreateDirectory(LuaGlobal.LuaResDir);
        File.WriteAllText(Path.Combine(LuaGlobal.LuaResDir, "Main.lua"), "function Setup() print('override Setup') end");
        h.StartedHost();
        Assert.Contains("override Setup", h.Log.Messages);
        Assert.DoesNotContain("main ran", h.Log.Messages);
    }

    [Fact]
    public void Bundles_register_by_key_once_per_game_and_unload_with_their_game()
    {
        using var h = new HostFixture();
        h.WriteScripts("lua_game3.bytes", new Dictionary<string, string> { ["Main.lua"] = "game3 = 'ready'" }, gameID: 3);
        var facade = h.StartedHost();
        var loader = facade.Loader!;
        Assert.Equal(["lua", "lua_kits"], loader.BundlesByGame[0]);
        Assert.Equal("kit", facade.State!.Evaluate("return require('Kits/Kit')"));

        // Four names leave one key. The first two differ only in case and fold to lua_game3, the
        // third has no file, and the last climbs out of game 3's folder towards game 0's scripts
        // and is not registered.
        LuaFacadeManager.AddBundles(["lua_Game3.bytes", "lua_game3.bytes", "lua_missing.bytes", "../../0/lua/lua.bytes"], 3);
        Assert.Equal(["lua_game3"], loader.BundlesByGame[3]);
        LuaFacadeManager.DoFile("Game3/Main.lua");
        Assert.Equal("ready", facade.State.Evaluate("return game3"));

        // An empty or null list must not create an entry for the game.
        LuaFacadeManager.AddBundles([], 4);
        LuaFacadeManager.AddBundles(null, 4);
        Assert.False(loader.BundlesByGame.ContainsKey(4));
        // Unloading a game that has no bundles must not throw.
        LuaFacadeManager.UnloadBundles(7);
        LuaFacadeManager.UnloadBundles(3);
        Assert.False(loader.BundlesByGame.ContainsKey(3));
        Assert.Throws<ScriptError>(() => LuaFacadeManager.DoFile("Game3/Main.lua"));
        // Game 0 keeps its bundles when game 3 is unloaded. This uses dofile because require would
        // return the module already cached by the earlier call.
        Assert.Equal("kit", facade.State.Evaluate("return dofile('Kits/Kit.lua')"));
    }

    [Theory]
    [InlineData("game3 = 'new'", "new")]
    [InlineData(null, "old")]
    public void A_bundle_added_again_gives_way_only_to_a_file_that_loads(string? newMain, string expected)
    {
        using var h = new HostFixture();
        var facade = h.StartedHost();
        h.WriteScripts("lua_game3.bytes", new Dictionary<string, string> { ["Main.lua"] = "game3 = 'old'" }, gameID: 3);
        LuaFacadeManager.AddBundles(["lua_game3.bytes"], 3);
        var file = Path.Combine(h.GameScripts(3), "lua_game3.bytes");
        // With null the bundle file is overwritten by text that is not an archive, so the second
        // AddBundles cannot load it and the old script must keep working.
        if (newMain == null) File.WriteAllText(file, "damaged by an interrupted update");
        else h.WriteScripts("lua_game3.bytes", new Dictionary<string, string> { ["Main.lua"] = newMain }, gameID: 3);

        LuaFacadeManager.AddBundles(["lua_game3.bytes"], 3);
        LuaFacadeManager.DoFile("Game3/Main.lua");
        Assert.Equal(expected, facade.State!.Evaluate("return game3"));
        // Whether or not the bundle was replaced, its key is listed once.
        Assert.Equal(["lua_game3"], facade.Loader!.BundlesByGame[3]);
    }

    [Fact]
    public void The_bundle_file_of_a_key_lies_in_the_games_script_folder_under_the_data_root()
    {
        using var h = new HostFixture();
        var path = Path.Combine(h.GameScripts(), "lua_kits.bytes");
        Assert.Equal(Path.GetFullPath(Path.Combine(LuaGlobal.DataPath, "0", "lua", "lua_kits.bytes")), path);
        // A separate loader starts with no bundles, so its tables show just what these calls add.
        using var loader = new LuaLoader();
        loader.AddBundle("lua_Kits.bytes", 0);
        Assert.True(loader.Bundles.ContainsKey("lua_kits"));
        // The key of an absent file must not be recorded beside lua_kits.
        loader.AddBundle("lua_absent.bytes", 0);
        Assert.Equal(["lua_kits"], loader.BundlesByGame[0]);
    }
}
