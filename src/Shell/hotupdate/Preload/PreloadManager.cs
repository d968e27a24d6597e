using System.Globalization;
using scenelib;
using ScriptHost;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// Creates preloads and keeps the current one; when a sub-game's preload completes, starts that game's scripts before
/// the preload's listeners hear "complete". Scripts may construct the class; everything is static. Main thread only.
/// </summary>
public class PreloadManager
{
    private static Preload? _preload;
    private static string _appName = "";
    private static string _cdn = "";
    private static IPreloadUI? _preloadUI;
    private static IDownloadTip? _downloadTip;
    private static Type? _subLoaderType;
    private static string _subLoaderUrl = "";

    /// <summary>The current preload, or none.</summary>
    public static Preload? Preload => _preload;

    public static void Init(string appName, string cdn, IPreloadUI? preloadUI, IDownloadTip? downloadTip, Type? subLoaderType, string? subLoaderUrl)
    {
        _appName = appName;
        _cdn = cdn;
        _preloadUI = preloadUI;
        _downloadTip = downloadTip;
        _subLoaderType = subLoaderType;
        _subLoaderUrl = subLoaderUrl ?? "";
    }

    /// <summary>Creates, starts and returns a preload of <paramref name="gameID"/>; a previous one is replaced, not disposed.</summary>
    public static Preload AddPreload(int gameID, string jsonParams, IPreloadUI? mainPreloadGO)
    {
        if (gameID == 0 && mainPreloadGO != null) _preloadUI = mainPreloadGO;
        else if (gameID > 0 && _subLoaderUrl.Length > 0) _preloadUI = InstantiateSubLoader();
        Log.Error("新建下载1");

        var preload = new Preload();
        _preload = preload;
        if (gameID > 0) preload.GameStart = () => SetupLua(gameID, jsonParams);
        Preload.gameID = gameID;
        preload.Initialize(_appName, _cdn, PreloadHandler.Instance, _preloadUI, _downloadTip);
        return preload;
    }

    public static void DisposePreload()
    {
        if (_preload == null) return;
        _preload.Dispose();
        _preload = null;
        _downloadTip = null;
    }

    /// <summary>Starts a sub-game's scripts: its script bundle, its "Main.lua", then its "Install" with the parameters.</summary>
    public static void SetupLua(int gameID, string jsonParams)
    {
        var id = gameID.ToString(CultureInfo.InvariantCulture);
        var bundle = "lua_game" + id + ".bytes";
        var main = "Game" + id + "/Main.lua";
        LuaFacadeManager.AddBundles([bundle], gameID);
        Log.Info(bundle);
        Log.Info(main);
        LuaFacadeManager.DoFile(main);
        var install = "Game" + id + ".Install";
        // A missing entry would start nothing and leave the player on a hidden lobby: it is a start that failed.
        using var function = LuaFacadeManager.GetFunction(install)
            ?? throw new InvalidOperationException($"\"{main}\" defines no function \"{install}\"");
        function.CallWithArgs([jsonParams]);
    }

    private static IPreloadUI? InstantiateSubLoader()
    {
        var template = PackagedResources.Load<SceneTemplate>(_subLoaderUrl);
        if (template == null)
        {
            Log.Error($"The sub-game loading view \"{_subLoaderUrl}\" is not among the packaged resources");
            return null;
        }
        var view = template.Instantiate();
        var loader = _subLoaderType == null ? null : view.GetComponent(_subLoaderType) as IPreloadUI;
        Log.Info("sub-game loading view: " + (loader?.ToString() ?? "none"));
        return loader;
    }
}
