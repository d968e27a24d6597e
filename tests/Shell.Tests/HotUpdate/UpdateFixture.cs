using System.Security.Cryptography;
using System.Text;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Utils;
using Framework.Resources.Events;
using LocalServer;
using scenelib;
using ScriptHost;
using Shell.Tests.Core;
using Object = scenelib.Object;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// A whole update on temporary roots: a data root, a packaged root and a CDN tree, served by the local server (or
/// nginx), a world on a fake clock that frames are stepped in, and a preload started through the manager with
/// recording views. Every static the preload touches is put back on dispose.
/// </summary>
internal sealed class UpdateFixture : IDisposable
{
    public const string AppName = "com.test.update";

    private readonly PreferenceFixture _prefs = new();
    private readonly string _packagedBefore = Application.PackagedDataPath;
    private readonly string _versionBefore = Application.Version;
    private LocalServerHost? _server;

    public UpdateFixture()
    {
        Root = Directory.CreateTempSubdirectory("shell-update-").FullName;
        Cdn = Path.Combine(Root, "cdn");
        Directory.CreateDirectory(Cdn);
        Application.PersistentDataPath = Path.Combine(Root, "data");
        Application.PackagedDataPath = Path.Combine(Root, "app");
        Application.Version = "1.0.0";
        ResetStatics();
        LuaGlobal.appName = AppName;
    }

    public string Root { get; }
    public string Cdn { get; }
    public SceneFixture Scene { get; } = new();
    public LogCapture Log { get; } = new();

    /// <summary>The CDN root the preload is given; the local server unless a test points it elsewhere.</summary>
    public string CdnUrl { get; set; } = "";

    public LocalServerHost Server => _server ??= LocalServerHost.Start(new LocalServerOptions { CdnRoot = Cdn });

    /// <summary>Requests for files of game folders (not the version file), as "path?query".</summary>
    public string[] FileRequests(int gameID) =>
        Server.Requests.Where(r => r.Path.Contains($"/{gameID}/Android{gameID}/", StringComparison.Ordinal)).Select(r => r.Path + r.Query).ToArray();

    public static string DataPath => LuaGlobal.DataPath;

    public static string Local(int gameID, string name) => Path.Combine(DataPath, gameID.ToString(), name);

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public void PublishVersion(string body) => File.WriteAllText(Path.Combine(Cdn, "res_version.txt"), body);

    /// <summary>The CDN folder of one game at one resource version.</summary>
    public string CdnFolder(string version, int gameID) => Path.Combine(Cdn, version, gameID.ToString(), "Android" + gameID);

    /// <summary>
    /// Publishes <paramref name="files"/> and the game's manifest bundle (an empty one unless the files hold it) at
    /// <paramref name="version"/>, with the list
    /// "files.txt" (lines as <paramref name="line"/> writes them) and, when given a key, its signature.
    /// </summary>
    public byte[] Publish(string version, int gameID, IReadOnlyDictionary<string, byte[]> files, string? signingKey = null,
        Func<string, byte[], string>? line = null)
    {
        var folder = CdnFolder(version, gameID);
        var list = WriteGame(folder, gameID, files, line);
        if (signingKey != null) File.WriteAllText(Path.Combine(folder, FileListSignature.FileName), FileListSignature.Sign(list, version, gameID, signingKey));
        return list;
    }

    /// <summary>Packages <paramref name="files"/> (and the manifest) as game <paramref name="gameID"/>'s packaged folder.</summary>
    public void Package(int gameID, IReadOnlyDictionary<string, byte[]> files) =>
        WriteGame(Path.Combine(LuaGlobal.SteamingBundleRootPath, gameID.ToString(), "Android" + gameID), gameID, files, null);

    /// <summary>Puts a game folder in the data root as a finished earlier update left it (list included), with no extraction due.</summary>
    public void Installed(int gameID, IReadOnlyDictionary<string, byte[]> files)
    {
        WriteGame(Path.Combine(DataPath, gameID.ToString()), gameID, files, null);
        MarkExtracted();
    }

    /// <summary>The data root as a finished extraction leaves it, so no extraction runs.</summary>
    public void MarkExtracted()
    {
        Directory.CreateDirectory(Path.Combine(DataPath, "0", "lua"));
        if (!File.Exists(Local(0, "files.txt"))) File.WriteAllText(Local(0, "files.txt"), "");
        File.WriteAllText(Path.Combine(DataPath, PreloadLuaResource.ExtractionMarker), Application.Version);
        GameCookie.SetKeyAsString(PreloadLuaResource.AppVersionKey, Application.Version, true);
    }

    private static byte[] WriteGame(string folder, int gameID, IReadOnlyDictionary<string, byte[]> files, Func<string, byte[], string>? line)
    {
        Directory.CreateDirectory(folder);
        var game = new GameFolder(folder, gameID).Manifest();
        foreach (var (name, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(game.File(name))!);
            File.WriteAllBytes(game.File(name), bytes);
        }
        var manifestName = "Android" + gameID;
        var all = files.Keys.Union([manifestName]).Order(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var name in all)
        {
            var bytes = File.ReadAllBytes(game.File(name));
            text.Append(line?.Invoke(name, bytes) ?? $"{name}|{Md5(bytes)}|{GameFolder.Crc(game.File(name))}|{bytes.Length}\n");
        }
        var list = Encoding.UTF8.GetBytes(text.ToString());
        File.WriteAllBytes(Path.Combine(folder, "files.txt"), list);
        return list;
    }

    /// <summary>Starts a preload of <paramref name="gameID"/> as the boot or a script would.</summary>
    public Preload Start(int gameID, IPreloadUI? view = null, IDownloadTip? tip = null)
    {
        PreloadManager.Init(AppName, CdnUrl.Length > 0 ? CdnUrl : Server.CdnUrl, view, tip, null, "");
        return PreloadManager.AddPreload(gameID, "", null);
    }

    /// <summary>Steps frames (letting real time pass for the network) until <paramref name="done"/> holds or the time is up.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Scene.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs the preload until it raises "complete"; fails the test with the log when it does not.</summary>
    public void RunToCompletion(Preload preload, double seconds = 20)
    {
        bool completed = false;
        preload.AddEventListener(ResourceEvent.COMPLETE, _ => completed = true);
        Assert.True(RunUntil(() => completed, seconds), "the preload did not complete:\n" + string.Join("\n", Log.Messages));
    }

    /// <summary>What an update or a killed run left behind: side files, and staging folders with whatever is in them.</summary>
    public string[] Leftovers() =>
        Directory.GetFiles(Root, "*.part*", SearchOption.AllDirectories)
            .Concat(Directory.GetDirectories(Root, StagingFolder.Name, SearchOption.AllDirectories))
            .Select(p => Path.GetRelativePath(Root, p)).ToArray();

    private static void ResetStatics()
    {
        PreloadManager.DisposePreload();
        Preload.cdnPath = "";
        Preload.resouceVersion = "";
        Preload.gameID = 0;
        Preload.handler = null;
        Global.resourceVersion = null;
        Global.isBeta = true;
        GameResourceManager.Dispose();
        Screen.SleepTimeout = SleepTimeout.SystemSetting;
        HotUpdateSettings.InactivityTimeout = TimeSpan.FromSeconds(30);
        HotUpdateSettings.Retries = 2;
        HotUpdateSettings.FileListPublicKeyPem = null;
    }

    public void Dispose()
    {
        ResetStatics();
        foreach (var root in Scene.World.Roots.ToArray()) Object.DestroyImmediate(root);
        AssetBundle.UnloadAllAssetBundles(true);
        BundleCache.Clear();
        _server?.Dispose();
        Application.PersistentDataPath = null!;
        Application.PackagedDataPath = _packagedBefore;
        Application.Version = _versionBefore;
        Application.Platform = RuntimePlatform.LinuxPlayer;
        Log.Dispose();
        _prefs.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
