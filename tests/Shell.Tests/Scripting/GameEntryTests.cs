/*
 * Checks how GameEntry turns a list of type names into hosted modules, and in which order those
 * are created, started and disposed. The tests put the names into a scene template, write it as a
 * bundle and instantiate it, then read the entry's components. RecordingModule notes its calls in
 * a static list, so a test can compare them with the state of the script host at that moment.
 */
using Framework.GameCore;
using scenelib;
using ScriptHost;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

/// <summary>A further start-up module: records when it runs and what the script host looked like then.</summary>
public sealed class RecordingModule : ScriptBehaviour, IEntry
{
    /// <summary>
    /// Static because GameEntry creates the module from its type name and the test never constructs
    /// it. The list outlives a test, so a test that reads it clears it first.
    /// </summary>
    public static readonly List<string> Events = new();

    public void Initialize() => Events.Add("init, facade " + (LuaFacadeManager.facade == null ? "unset" : "set"));

    public void Dispose()
    {
        // A missing LuaFacade and one whose State is null both count as closed.
        var host = SceneObject.GetComponent<LuaFacade>();
        Events.Add("dispose, host " + (host?.State == null ? "closed" : "open"));
    }
}

/// <summary>
/// Classes in one xunit collection do not run in parallel, which matters because these tests share
/// static state such as LuaFacadeManager.facade.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class GameEntryTests
{
    /// <summary>Builds the entry object from a template, the way a scene file would, so its names are set before it is created.</summary>
    private static SceneObject EntryFromTemplate(HostFixture h, params string[] names)
    {
        // The template names its component types as plain strings, so they are registered before
        // the bundle is loaded and instantiated.
        TemplateComponentTypes.Register<GameEntry>();
        TemplateComponentTypes.Register<RecordingModule>();
        var list = string.Join(", ", names.Select(n => "\"" + n + "\""));
        var json = "{ \"format\": 1, \"root\": { \"name\": \"Entry\", \"components\": [ { \"type\": \"GameEntry\", \"fields\": { \"startBehavioursTypeNames\": [" + list + "] } } ] } }";
        var path = BundleFiles.Write(Path.Combine(h.Root, "scene.bytes"), "test/scene.bytes", AssetKind.Template, new Dictionary<string, string> { ["Entry"] = json });
        var bundle = AssetBundle.LoadFromFile(path)!;
        return bundle.LoadAsset<SceneTemplate>("Entry")!.Instantiate();
    }

    [Fact]
    public void Names_that_are_empty_unknown_malformed_or_not_modules_are_skipped_silently_and_the_rest_hosted()
    {
        using var h = new HostFixture();
        // Seven names go in and only the last is hosted. System.String, for one, is a real type
        // but no module.
        var entry = EntryFromTemplate(h, "", "No.Such.Type", "A,B,C", "System.Nullable`1[System.String]", "System.String", "Framework.GameCore.Global",
            typeof(RecordingModule).FullName!).GetComponent<GameEntry>()!;
        Assert.Equal([typeof(LuaFacade), typeof(RecordingModule)], entry.Components!.Select(c => c.GetType()));
        // Skipping a name must leave no trace above or below Info level.
        Assert.DoesNotContain(h.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Listed_modules_follow_the_script_host_in_creation_start_and_disposal()
    {
        using var h = new HostFixture();
        RecordingModule.Events.Clear();
        var obj = EntryFromTemplate(h, typeof(RecordingModule).FullName!);
        var entry = obj.GetComponent<GameEntry>()!;
        Assert.Equal([typeof(LuaFacade), typeof(RecordingModule)], entry.Components!.Select(c => c.GetType()));
        // Creating the modules must not initialise them; that waits for StartAll.
        Assert.Empty(RecordingModule.Events);
        entry.StartAll();
        entry.StartBehaviour<RecordingModule>();
        entry.StartBehaviour(typeof(GameEntry));
        // StartAll gives the first event and StartBehaviour<RecordingModule> the second. The call
        // with typeof(GameEntry), which is not among the hosted modules, adds none. Both events
        // say "set" because the script host starts first.
        Assert.Equal(["init, facade set", "init, facade set"], RecordingModule.Events);
        scenelib.Object.DestroyImmediate(obj);
        // The script host comes first in disposal too: its State is already null when the
        // recording module is disposed.
        Assert.Equal("dispose, host closed", RecordingModule.Events[^1]);
        Assert.Null(entry.Components);
    }

    [Fact]
    public void The_script_host_is_always_the_first_module_and_no_script_runs_at_creation()
    {
        using var h = new HostFixture();
        var (_, entry) = h.Entry();
        var facade = Assert.IsType<LuaFacade>(Assert.Single(entry.Components!));
        Assert.NotNull(facade.State);
        Assert.False(facade.State.IsStarted);
        Assert.DoesNotContain("main ran", h.Log.Messages);
        // An empty Lua stack shows that preparing the state left no values behind.
        Assert.Equal(0, facade.State.GetTop());
        Assert.Equal(true, facade.State.Evaluate("return package.loaded['cjson'] ~= nil and package.loaded['cjson.safe'] ~= nil and type(WaitForSeconds) == 'function'"));
    }
}
