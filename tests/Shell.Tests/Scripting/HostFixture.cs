/*
 * Sets up what a script host test needs and puts the process-wide settings back afterwards. The
 * constructor points the data paths into a temporary folder and writes two script bundles there; a
 * test then calls StartedHost, or Entry for a host not yet started, and steps with Frames. Those
 * paths and the facade are static, so only one fixture may be alive at a time.
 */
using Framework.GameCore;
using scenelib;
using ScriptHost;
using Shell.Tests.Core;

namespace Shell.Tests.Scripting;

/// <summary>
/// A fresh world, a per-user data root in a temporary folder with game 0's script bundles in it, and the log.
/// <see cref="Entry"/> makes the entry object the way the first scene does.
/// </summary>
internal sealed class HostFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// override, and the world and log capture are ready by then too.
    /// </summary>
    private readonly string _luaResDirBefore = LuaGlobal.LuaResDir;

    public HostFixture(string mainScript = DefaultMain)
    {
        // The paths are set before the bundles are written, because GameScripts builds its folder
        // from LuaGlobal.DataPath.
        Root = Directory.CreateTempSubdirectory("shell-host-").FullName;
        Application.PersistentDataPath = Path.Combine(Root, "user");
        LuaGlobal.LuaResDir = Path.Combine(Root, "override");
        LuaFacadeManager.facade = null;
        WriteScripts("lua.bytes", new Dictionary<string, string> { ["Main.lua"] = mainScript });
        WriteScripts("lua_kits.bytes", new Dictionary<string, string> { ["Kit.lua"] = "return 'kit'" });
    }

    /// <summary>
    /// Each function leaves its trace in a global (setups, frames, focus, installed) that a test
    /// can read with Evaluate.
    /// </summary>
    public const string DefaultMain = """
        print("main ran")
        function Setup() print("Setup ran") setups = (setups or 0) + 1 end
        function Update() frames = (frames or 0) + 1 end
        function AppActive() focus = (focus or '') .. '+' end
        function AppDeactive() focus = (focus or '') .. '-' end
        Game3 = { Install = function(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
          installed = table.concat(parts, ',')
        end }
        """;

    public string Root { get; }
    public SceneFixture Scene { get; } = new();
    public LogCapture Log { get; } = new();

    /// <summary>game 0's script folder under the data root.</summary>
    public string GameScripts(int gameID = 0) => Path.Combine(LuaGlobal.DataPath, gameID.ToString(), "lua");

    public void WriteScripts(string bundleFile, IReadOnlyDictionary<string, string> scripts, int gameID = 0) =>
        BundleFiles.Write(Path.Combine(GameScripts(gameID), bundleFile), $"test/{gameID}/{bundleFile}", AssetKind.Text, scripts);

    public (SceneObject Object, GameEntry Entry) Entry()
    {
        var obj = new SceneObject("Entry");
        return (obj, obj.AddComponent<GameEntry>());
    }

    /// <summary>
    /// The cast relies on the script host being the first module of every entry.
    /// </summary>
    public LuaFacade StartedHost()
    {
        var (_, entry) = Entry();
        entry.StartAll();
        return (LuaFacade)entry.Components![0];
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Scene.Frame();
    }

    public void Dispose()
    {
        // The roots are copied first, since destroying one may change the collection. Objects go
        // while the paths still stand, and the folder goes last.
        foreach (var root in Scene.World.Roots.ToArray()) scenelib.Object.DestroyImmediate(root);
        AssetBundle.UnloadAllAssetBundles(true);
        LuaFacadeManager.facade = null;
        Application.PersistentDataPath = null!;
        LuaGlobal.LuaResDir = _luaResDirBefore;
        Log.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
