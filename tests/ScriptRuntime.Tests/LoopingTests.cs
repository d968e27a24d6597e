/*
 * Runs script timing and bundle loading against a real engine loop whose time is moved by hand.
 * The constructor resets the world, attaches a looper to a host object and registers the waiting
 * functions with it; Frames then advances the clock and runs frames one by one. Tests queue work
 * from script text, step a known amount of time and read script globals, log entries or the
 * reference count. The world, log sinks and loaded bundles are shared by the process, so the class
 * belongs to the serial collection and cleans up in Dispose.
 */
using System.Collections;
using scenelib;
using ScriptRuntime;
using ScriptRuntime.Loading;
using ScriptRuntime.Looping;
using ScriptRuntime.Routines;

/// <summary>The loader's bundle mode, the looper and the waiting routines, on a fresh world stepped by a fake clock.</summary>
[Collection(SerialCollection.Name)]
public class LoopingTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly FakeClock _clock = new();
    private readonly EngineLoop _loop;
    private readonly MemoryLogSink _log = new();
    private readonly TestState _t = new();
    private readonly SceneObject _host;

    public LoopingTests()
    {
        // The world is reset before the host object is created, so that the object lives in the
        // world this loop steps. The looper gets its state before the waiting functions are
        // registered on it.
        _loop = new EngineLoop(World.Reset(), _clock);
        Log.AddSink(_log);
        _host = new SceneObject("host");
        var looper = _host.AddComponent<ScriptLooper>();
        looper.Vm = _t.Vm;
        ScriptRoutines.Register(_t.Vm, looper);
        _loop.RunFrame(); // the first frame only starts the clock
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _t.Dispose();
        _dir.Dispose();
        // Bundles are registered process-wide, so any that a test left loaded are unloaded here to
        // keep them from reaching the next test.
        AssetBundle.UnloadAllAssetBundles(true);
    }

    /// <summary>
    /// Time is advanced before the frame runs, so each frame sees exactly the given number of
    /// seconds as its unscaled delta.
    /// </summary>
    private void Frames(int count, double seconds = 0.01)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(seconds);
            _loop.RunFrame();
        }
    }

    [Fact]
    public void Bundle_mode_reads_scripts_from_the_bundle_of_their_folder()
    {
        var loader = _t.Loader;
        loader.BundleMode = true;
        // Two of the bundles contain a Main.lua; only the folder in the requested name decides
        // which is read, "lua" for the root and "lua_game3" for Game3.
        loader.AddSearchBundle("lua", TestBundles.Load(_dir.Path, "t1/lua.bytes", new Dictionary<string, string> { ["Main.lua"] = "root = 'lua'" }));
        loader.AddSearchBundle("lua_system_reflection", TestBundles.Load(_dir.Path, "t1/lua_system_reflection.bytes", new Dictionary<string, string> { ["Probe.lua"] = "return 'deep'" }));
        loader.AddSearchBundle("lua_game3", TestBundles.Load(_dir.Path, "t1/lua_game3.bytes", new Dictionary<string, string> { ["Main.lua"] = "game3 = true" }));
        _t.Vm.DoFile("Main.lua");
        _t.Vm.DoFile("Game3/Main.lua");
        Assert.Equal("lua", _t.Eval("return root"));
        Assert.Equal(true, _t.Eval("return game3"));
        Assert.Equal("deep", _t.Eval("return require('System/Reflection/Probe')"));

        // The file exists on disk in a search path, yet bundle mode must not fall back to it. The
        // error names the bundle that was searched instead.
        _dir.Write("plain/Only.lua", "return 1");
        _t.Vm.AddSearchPath(Path.Combine(_dir.Path, "plain"));
        var e = Assert.Throws<ScriptError>(() => _t.Vm.DoFile("Only.lua"));
        Assert.Contains("no asset 'Only.lua' in script bundle 'lua'", e.Message);

        // Removing a bundle hands it to the caller, who has to unload it, as done at the end. A
        // second removal finds nothing and returns null.
        var removed = loader.GetAndRemoveSearchBundle("lua_game3");
        Assert.NotNull(removed);
        Assert.Null(loader.GetAndRemoveSearchBundle("lua_game3"));
        Assert.Throws<ScriptError>(() => _t.Vm.DoFile("Game3/Main.lua"));
        removed.Unload(true);
    }

    [Theory]
    [InlineData("Main.lua", "lua", "Main.lua")]
    [InlineData("Game3/Main.lua", "lua_game3", "Main.lua")]
    [InlineData("system/reflection/Type.lua", "lua_system_reflection", "Type.lua")]
    [InlineData("/Main.lua", "lua", "/Main.lua")]
    public void Bundle_keys_follow_the_folder_of_the_script(string name, string key, string asset)
    {
        // The folder is lowercased, its slashes become underscores and "lua_" goes in front:
        // system/reflection gives lua_system_reflection. A lone leading slash counts as no folder,
        // so the key stays "lua" and the asset name keeps the slash.
        Assert.Equal((key, asset), ScriptFileLoader.BundleKeyOf(name));
    }

    [Fact]
    public void Disposing_the_loader_unloads_its_bundles_and_empties_its_map()
    {
        var loader = new ScriptFileLoader();
        var bundle = TestBundles.Load(_dir.Path, "t2/lua.bytes", new Dictionary<string, string> { ["Main.lua"] = "" });
        loader.AddSearchBundle("lua", bundle);
        loader.AddSearchPath(_dir.Path);
        // The loader owns the bundles still registered with it, so disposing it must unload them
        // as well as clear both collections.
        loader.Dispose();
        Assert.False(bundle.IsAlive);
        Assert.Empty(loader.Bundles);
        Assert.Empty(loader.SearchPaths);
    }

    [Fact]
    public void The_looper_raises_the_beats_with_frame_times_and_collects_deferred_releases()
    {
        // The second argument of Add is passed to the handler as its first parameter, which is how
        // the fixed handler gets self.name.
        _t.Vm.DoString("""
            log = {}
            UpdateBeat:Add(function(dt, udt) log[#log + 1] = ('u %.2f %.2f'):format(dt, udt) end)
            LateUpdateBeat:Add(function() log[#log + 1] = 'late' end)
            FixedUpdateBeat:Add(function(self, fdt) log[#log + 1] = ('fixed %s %.2f'):format(self.name, fdt) end, { name = 'me' })
            function f() end
            """);
        Time.TimeScale = 0.5f;
        var f = _t.Vm.GetFunction("f")!;
        _t.Vm.DeferRelease(f);
        // One frame of 0.1 s at half speed is 0.05 s of scaled time. Two fixed steps of 0.02 s fit
        // into that, and they run before the update and late beats.
        Frames(1, 0.1);
        // Nobody called Collect here, so the looper's own frame must have applied the deferred
        // release.
        Assert.True(f == null);
        using var log = (LuaTableRef)_t.Eval("return log")!;
        Assert.Equal("fixed me 0.02,fixed me 0.02,u 0.05 0.10,late", string.Join(",", log.ToArray()));
    }

    [Fact]
    public void Print_writes_one_line_to_the_engine_log()
    {
        _t.Vm.DoString("print('demo', 1, nil, true)");
        Assert.True(_log.Contains("demo\t1\tnil\ttrue", LogLevel.Info));
    }

    [Fact]
    public void A_failing_beat_handler_is_logged_and_does_not_starve_the_others()
    {
        // The failing handler is added first, so the second one counts only if the error is
        // contained per handler. Two frames must give a count of 2.
        _t.Vm.DoString("""
            count = 0
            UpdateBeat:Add(function() error('bad handler') end)
            UpdateBeat:Add(function() count = count + 1 end)
            """);
        Frames(2);
        Assert.Equal(2.0, _t.Eval("return count"));
        Assert.True(_log.Contains("bad handler", LogLevel.Error));
    }

    [Fact]
    public void Waiting_functions_call_back_once_and_release_their_handle()
    {
        int before = _t.Vm.ReferenceCount;
        _t.Vm.DoString("""
            calls = {}
            WaitForSeconds(0.05, function() calls[#calls + 1] = 'seconds' end)
            Yield(nil, function() calls[#calls + 1] = 'frame' end)
            WaitForEndOfFrame(function() calls[#calls + 1] = 'end' end)
            WaitForFixedUpdate(function() calls[#calls + 1] = 'fixed' end)
            stopped = WaitForSeconds(0.01, function() calls[#calls + 1] = 'stopped' end)
            StopCoroutine(stopped)
            """);
        // Five callbacks were handed over, but the stopped one has already released its handle,
        // which leaves four references.
        Assert.Equal(before + 4, _t.Vm.ReferenceCount);
        // A frame of 0.01 s completes the frame and end-of-frame waits, but is too short for a
        // fixed step of 0.02 s or the 0.05 s wait.
        Frames(1);
        Assert.Equal("end,frame", Calls());
        // Another 0.1 s covers both remaining waits with room to spare, so a callback that fired
        // twice would show up as a duplicate.
        Frames(5, 0.02);
        Assert.Equal("end,fixed,frame,seconds", Calls());
        Assert.Equal(before, _t.Vm.ReferenceCount);
    }

    private string Calls()
    {
        using var calls = (LuaTableRef)_t.Eval("return calls")!;
        // Sorted by name, so the expected strings say which callbacks ran and how often, not in
        // which order.
        return string.Join(",", calls.ToArray().Order());
    }

    [Fact]
    public void Coroutine_helpers_wait_on_the_host_routines_and_can_be_stopped()
    {
        _t.Vm.DoString("""
            steps = 0
            co = coroutine.start(function()
              steps = 1
              coroutine.wait(0.05)
              steps = 2
              coroutine.step()
              steps = 3
              coroutine.wait(10)
              steps = 4
            end)
            """);
        Assert.Equal(1.0, _t.Eval("return steps"));
        // The coroutine ran up to its first wait as soon as it was started. Three frames of 0.02 s
        // make 0.06 s, just past the wait of 0.05 s, and the single frame after that ends
        // coroutine.step.
        Frames(3, 0.02);
        Assert.Equal(2.0, _t.Eval("return steps"));
        Frames(1);
        Assert.Equal(3.0, _t.Eval("return steps"));
        _t.Vm.DoString("coroutine.stop(co)");
        // A frame of 11 s would outlast the 10 s wait, so steps staying at 3 proves that the stop
        // took effect.
        Frames(1, 11);
        Assert.Equal(3.0, _t.Eval("return steps"));
    }

    [Fact]
    public void An_error_inside_a_waiting_coroutine_is_logged_by_the_engine()
    {
        _t.Vm.DoString("coroutine.start(function() coroutine.step() error('late failure') end)");
        // The coroutine passes its step in these frames and then fails with no script caller left
        // to catch the error, so the log is where it must appear.
        Frames(2);
        Assert.True(_log.Contains("late failure", LogLevel.Error));
    }

    [Fact]
    public void Routines_end_with_their_runner_and_release_their_handles()
    {
        int before = _t.Vm.ReferenceCount;
        _t.Vm.DoString("called = false WaitForSeconds(0.05, function() called = true end)");
        Assert.Equal(before + 1, _t.Vm.ReferenceCount);
        scenelib.Object.Destroy(_host);
        // The 0.2 s run here would be enough for the 0.05 s wait. The callback must still not run,
        // and its handle must be released although it was never called.
        Frames(10, 0.02);
        Assert.Equal(false, _t.Eval("return called"));
        Assert.Equal(before, _t.Vm.ReferenceCount);
    }

    [Fact]
    public void A_wrapped_script_function_runs_as_a_host_routine_while_it_returns_true()
    {
        _t.Vm.DoString("n = 0 body = WrapLuaCoroutine(function() n = n + 1 return n < 3 end)");
        var body = (IEnumerator)_t.Eval("return body")!;
        _host.GetComponent<ScriptLooper>()!.StartRoutine(body);
        // The function returns true for n = 1 and 2 and false for n = 3. Five frames give it the
        // chance to run further, so n = 3 shows that it stopped on false.
        Frames(5);
        Assert.Equal(3.0, _t.Eval("return n"));
    }
}
