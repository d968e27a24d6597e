/*
 * Exercises a whole script state from the host's side: starting it, running chunks and files,
 * reporting errors, looking up functions and shutting it down. Most tests build a TestState, run
 * script text through it and read the answer back with Eval or ErrorOf; script numbers come back
 * as doubles. File tests put their scripts in a TempDir and add it as a search path. The last test
 * class depends on the process-wide current loader, so it belongs to a collection that does not
 * run in parallel with others.
 */
using System.Text;
using ScriptRuntime;
using ScriptRuntime.Loading;

public class LuaVmTests
{
    [Fact]
    public void Start_provides_the_value_types_beats_and_coroutine_helpers()
    {
        using var t = new TestState();
        Assert.Equal(true, t.Eval("return type(Vector3) == 'table' and type(Quaternion.Euler) == 'function' and type(Color.New) == 'function'"));
        Assert.Equal(true, t.Eval("return type(UpdateBeat.Add) == 'function' and type(coroutine.wait) == 'function'"));
        // The dot product of (1, 2, 3) with itself is 1 + 4 + 9 = 14.
        Assert.Equal(14.0, t.Eval("local v = Vector3.New(1, 2, 3) return Vector3.Dot(v, v)"));
        Assert.Equal("(0.00, 1.00, 0.00)", t.Eval("return tostring(Vector3.up)"));
    }

    [Fact]
    public void Script_errors_carry_the_message_and_a_trace_and_leave_the_stack_as_it_was()
    {
        using var t = new TestState();
        // The error is raised on the chunk's first line and the call stands on its second, so the
        // prefix test:1: must name the place of the error, not of the call.
        var message = t.ErrorOf("local function inner() error('boom') end\ninner()");
        Assert.StartsWith("test:1: boom", message);
        Assert.Contains("stack traceback:", message);
        Assert.Contains("in function 'inner'", message);
        Assert.Equal(0, t.Vm.GetTop());
    }

    [Fact]
    public void The_trace_of_an_error_in_a_function_the_host_calls_starts_where_it_happened()
    {
        using var t = new TestState();
        t.Vm.DoString("function callback(x)\n  local y = nosuch.z\nend\nfunction outer() callback(1) end", "@Game2/Main.lua");
        foreach (var (name, frames) in new[] { ("callback", new[] { "Game2/Main.lua:2: in function" }), ("outer", ["Game2/Main.lua:2: in function", "Game2/Main.lua:4: in function"]) })
        {
            using var function = t.Vm.GetFunction(name)!;
            var error = Assert.Throws<ScriptError>(() => function.CallWithArgs(1));
            Assert.StartsWith("Game2/Main.lua:2: attempt to index global 'nosuch' (a nil value)", error.Message);
            // Skip(1) drops the heading line of the traceback. Comparing the exact number of
            // remaining lines shows that no extra frames are reported above or below the script's
            // own.
            var trace = error.Traceback!.Split('\n').Skip(1).Select(l => l.Trim()).ToArray();
            Assert.Equal(frames.Length, trace.Length);
            Assert.All(frames.Zip(trace), f => Assert.StartsWith(f.First, f.Second));
        }
    }

    [Fact]
    public void Syntax_errors_raise_script_errors()
    {
        using var t = new TestState();
        // A leading = makes Lua use the rest of the chunk name as it stands, so the message begins
        // its position with chunk:1:.
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoString("x = = 1", "=chunk"));
        Assert.Contains("chunk:1:", e.Message);
    }

    [Fact]
    public void Chunks_are_compiled_as_text_only()
    {
        using var t = new TestState();
        // string.dump gives byte code; loading it must be refused.
        var refused = t.Eval("local f, err = loadstring(string.dump(function() return 1 end)) return f == nil and err");
        Assert.Contains("mode", Assert.IsType<string>(refused));
        Assert.Equal(false, t.Eval("return (load(string.dump(function() return 1 end))) ~= nil"));
        // The text opens with the signature of LuaJIT byte code, so DoString must refuse it by its
        // kind before reading any further.
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoString("\x1bLJ\x02garbage"));
        Assert.Contains("mode", e.Message);
    }

    [Fact]
    public void Strings_cross_as_utf8()
    {
        using var t = new TestState();
        t.Vm.DoString("s = '开始生成main.lua'");
        Assert.Equal("开始生成main.lua", t.Eval("return s"));
        // Lua counts bytes: four Chinese characters of 3 bytes each plus the 8 of main.lua make
        // 20.
        Assert.Equal(20.0, t.Eval("return #s"));
    }

    [Fact]
    public void DoFile_require_dofile_and_loadfile_go_through_the_loader()
    {
        using var dir = new TempDir();
        dir.Write("Main.lua", "loaded = (loaded or 0) + 1 return 'main'");
        dir.Write("sub/Mod.lua", "return { value = 42 }");
        using var t = new TestState();
        t.Vm.AddSearchPath(dir.Path);
        // DoFile runs the file on each call, with or without the extension, so loaded reaches 2.
        // require instead caches: the module builds a new table whenever it runs, so two equal
        // results mean it ran once.
        t.Vm.DoFile("Main.lua");
        t.Vm.DoFile("Main");
        Assert.Equal(2.0, t.Eval("return loaded"));
        Assert.Equal(42.0, t.Eval("return require('sub.Mod').value"));
        Assert.Equal(true, t.Eval("return require('sub.Mod') == require('sub.Mod')"));
        Assert.Equal("main", t.Eval("return dofile('Main.lua')"));
        Assert.Equal("main", t.Eval("local f = loadfile('Main') return f()"));
        // The final true makes find compare plain text; otherwise the dot would be a pattern
        // character.
        Assert.Equal(true, t.Eval("local f, err = loadfile('Missing.lua') return f == nil and err:find('cannot open Missing.lua', 1, true) ~= nil"));
    }

    [Fact]
    public void A_file_found_nowhere_names_the_places_searched()
    {
        using var dir = new TempDir();
        using var t = new TestState();
        t.Vm.AddSearchPath(dir.Path);
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoFile("Nowhere.lua"));
        Assert.StartsWith("cannot open Nowhere.lua: No such file or directory", e.Message);
        Assert.Contains(Path.Combine(dir.Path, "Nowhere.lua"), e.Message);
        Assert.Contains("cannot open Nowhere.lua", t.ErrorOf("require 'Nowhere'") + t.ErrorOf("dofile 'Nowhere.lua'"));
    }

    [Fact]
    public void Script_names_cannot_climb_out_of_the_search_paths()
    {
        using var root = new TempDir();
        // The file does exist, one level above the only search path added here. Both the relative
        // climb and the absolute path must therefore fail because of the name, not because there
        // is nothing to read.
        root.Write("secret.lua", "return 'secret'");
        Directory.CreateDirectory(Path.Combine(root.Path, "scripts"));
        using var t = new TestState();
        t.Vm.AddSearchPath(Path.Combine(root.Path, "scripts"));
        Assert.Throws<ScriptError>(() => t.Vm.DoFile("../secret.lua"));
        Assert.Throws<ScriptError>(() => t.Vm.DoFile(Path.Combine(root.Path, "secret.lua")));
    }

    [Fact]
    public void Function_lookup_walks_dotted_names_and_yields_null_for_anything_else()
    {
        using var t = new TestState();
        int before = t.Vm.ReferenceCount;
        t.Vm.DoString("function Setup() end Game3 = { Install = function() end, value = 1 }");
        using (var setup = t.Vm.GetFunction("Setup")) Assert.NotNull(setup);
        using (var install = t.Vm.GetFunction("Game3.Install")) Assert.NotNull(install);
        // A value that is no function, a missing table on the way and a missing name all give null
        // rather than an error. The final count shows that these lookups leave no reference
        // behind.
        Assert.Null(t.Vm.GetFunction("Game3.value"));
        Assert.Null(t.Vm.GetFunction("Game4.Install"));
        Assert.Null(t.Vm.GetFunction("Missing"));
        Assert.Equal(before, t.Vm.ReferenceCount);
    }

    [Fact]
    public void CJson_opens_through_its_native_opener()
    {
        using var t = new TestState();
        // _LOADED in the registry is the table scripts see as package.loaded. Each opener leaves
        // its module on top of it, and SetField(-2, ...) stores and pops that module, so the table
        // is at the top again for the next one. require then finds both names already loaded.
        // SetTop(0) removes the table at the end.
        t.Vm.GetField(LuaVm.RegistryIndex, "_LOADED");
        t.Vm.OpenCJson();
        t.Vm.SetField(-2, "cjson");
        t.Vm.OpenCJson(safe: true);
        t.Vm.SetField(-2, "cjson.safe");
        t.Vm.SetTop(0);
        Assert.Equal("{\"a\":[1,2]}", t.Eval("return require('cjson').encode({ a = { 1, 2 } })"));
        Assert.Equal(3.0, t.Eval("return require('cjson').decode('[1,2,3]')[3]"));
        Assert.Equal(true, t.Eval("return require('cjson.safe').decode('{bad') == nil"));
        Assert.Contains("Expected", t.ErrorOf("require('cjson').decode('{bad')"));
    }

    [Fact]
    public void A_disposed_state_fails_cleanly_and_its_handles_compare_equal_to_null()
    {
        var t = new TestState();
        t.Vm.DoString("function f() end t = {}");
        var function = t.Vm.GetFunction("f")!;
        var table = t.Vm.GetTable("t")!;
        // Disposing twice must do no harm. The handles made earlier outlive the state: their
        // reference reads 0, use raises a ScriptError, and disposing them is still allowed.
        t.Dispose();
        t.Dispose();
        Assert.True(t.Vm.IsDisposed);
        Assert.Equal(0, function.Reference);
        Assert.Throws<ScriptError>(() => function.Call());
        Assert.Throws<ScriptError>(() => t.Vm.DoString("x = 1"));
        Assert.Throws<ScriptError>(() => t.Vm.GetFunction("f"));
        Assert.Throws<ScriptError>(() => _ = table.Length);
        function.Dispose();
        Assert.True(function == null);
        Assert.True(table == null);
    }

    [Fact]
    public void Disposing_from_inside_a_script_call_closes_after_the_call_returns()
    {
        var t = new TestState();
        // close() disposes the state while the script that called it is still running. The call
        // returns normally, the following after() fails with the disposed error, and the state is
        // closed once DoString has unwound.
        t.With(("close", s => { s.Vm.Dispose(); return 0; }), ("after", s => 0));
        var e = Assert.Throws<ScriptError>(() => t.Vm.DoString("close() after()"));
        Assert.Contains("disposed", e.Message);
        Assert.True(t.Vm.IsDisposed);
        // The state was closed by the script and t is not in a using statement, so the loader is
        // disposed by hand.
        t.Loader.Dispose();
    }

    [Fact]
    public void A_call_from_another_thread_is_refused()
    {
        using var t = new TestState();
        t.Vm.DoString("function f() end");
        using var function = t.Vm.GetFunction("f")!;
        Exception? fromWorker = null, fromWorkerCall = null;
        var worker = new Thread(() =>
        {
            // Exceptions are recorded inside the worker because one that escaped a thread would
            // end the process. The last call shows that the refusals did not disturb the owning
            // thread.
            fromWorker = Record.Exception(() => t.Vm.DoString("x = 1"));
            fromWorkerCall = Record.Exception(() => function.Call());
        });
        worker.Start();
        worker.Join();
        Assert.Contains("thread", Assert.IsType<ScriptError>(fromWorker).Message);
        Assert.IsType<ScriptError>(fromWorkerCall);
        function.Call();
    }

    [Fact]
    public void Full_collection_runs_and_frees_collected_host_objects()
    {
        using var t = new TestState();
        t.With(("make", s => { s.PushObject(new object()); return 1; }));
        t.Vm.DoString("for i = 1, 100 do make() end");
        // The script collector may run during the loop, so the exact number is unknown here; only
        // the full collection makes it certain, at 0.
        Assert.True(t.Vm.HostObjectCount >= 1);
        t.Vm.LuaGC();
        Assert.Equal(0, t.Vm.HostObjectCount);
    }
}

/// <summary>Tests that use process-wide state (the current world, the current loader).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class SerialCollection
{
    public const string Name = "Serial";
}

[Collection(SerialCollection.Name)]
public class CurrentLoaderTests
{
    [Fact]
    public void A_state_needs_a_loader()
    {
        // Constructing the loader makes it the current one, and the LuaVm created without
        // arguments picks it up, so the loader must come first. The using declarations dispose in
        // reverse order, state before loader.
        using var loader = new ScriptFileLoader();
        using var vm = new LuaVm();
        Assert.Same(loader, vm.Loader);
        Assert.Same(loader, ScriptFileLoader.Current);
    }
}

/// <summary>
/// A directory of its own for one test, created with the object and deleted with everything in it
/// on Dispose(). Its Path property hides the System.IO class of that name, hence the full names in
/// Write.
/// </summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("scriptruntime-").FullName;

    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        // Written as UTF-8 without a byte order mark, so the file holds just the script's text.
        File.WriteAllText(full, text, new UTF8Encoding(false));
        return full;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
