using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Language;
using scenelib;
using ScriptHost;
using Shell.Tests.Presentation;
using Shell.Tests.Scripting;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// An <see cref="UpdateFixture"/> with what a player meets around it: the packaged templates and English texts, the
/// real update dialog, and on demand game 0's script host (as the lobby runs it), so sub-games start for real.
/// </summary>
internal sealed class ScriptedUpdate : IDisposable
{
    // The script runtime's own Lua files ship in the packaged root that the fixture replaces.
    private readonly string _runtimeLua = Path.Combine(Application.PackagedDataPath, "Lua");
    private readonly string _luaResDirBefore = LuaGlobal.LuaResDir;
    private readonly PackagedContent _content;

    public ScriptedUpdate()
    {
        F = new UpdateFixture();
        _content = new PackagedContent();
        foreach (var file in Directory.GetFiles(_runtimeLua, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content.Folder, "Lua", Path.GetRelativePath(_runtimeLua, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        new SceneObject("language").AddComponent<LanguageManager>().SetLauager("English");
        Dialog = PackagedContent.Template("Prefabs/UpdateAlert").Instantiate().GetComponent<UpdateAlert>()!;
        LuaGlobal.LuaResDir = Path.Combine(F.Root, "loose");
        LuaFacadeManager.facade = null;
    }

    public UpdateFixture F { get; }

    public UpdateAlert Dialog { get; }

    /// <summary>Installs game 0 with scripts of its own and starts its script host.</summary>
    public void StartScripts()
    {
        F.Installed(0, new Dictionary<string, byte[]> { ["lua/lua.bytes"] = Scripts("lua.bytes", "Main.lua", "function Setup() end") });
        new SceneObject("Entry").AddComponent<GameEntry>().StartAll();
    }

    /// <summary>Sub-game 1's script bundle, whose "Main.lua" is <paramref name="main"/>.</summary>
    public byte[] SubGameScripts(string main) => Scripts("lua_game1.bytes", "Main.lua", main);

    /// <summary>Runs a chunk in the script host and returns its first result.</summary>
    public object? Eval(string chunk) => LuaFacadeManager.facade!.State!.Evaluate(chunk);

    /// <summary>The text and label of the last dialog that opened, from the line it logs.</summary>
    public string LastDialog()
    {
        const string Opened = "Dialog shown: ";
        var line = F.Log.Messages.Last(m => m.StartsWith(Opened, StringComparison.Ordinal))[Opened.Length..];
        var split = line.LastIndexOf(" [", StringComparison.Ordinal);
        var label = line[(split + 2)..^1];
        return Dialog.OffersCancel ? $"consent [{label}]" : $"notice {line[..split]} [{label}]";
    }

    private byte[] Scripts(string bundle, string asset, string code)
    {
        var path = BundleFiles.Write(Path.Combine(F.Root, "scripts", Guid.NewGuid().ToString("N")), "lua/" + bundle, AssetKind.Text,
            new Dictionary<string, string> { [asset] = code });
        return File.ReadAllBytes(path);
    }

    public void Dispose()
    {
        LuaFacadeManager.facade = null;
        LuaGlobal.LuaResDir = _luaResDirBefore;
        _content.Dispose();
        F.Dispose();
    }
}
