using Framework.Resources;
using scenelib;
using Object = scenelib.Object;
using ScriptHost;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>
/// The asset-bundle store of one game: its manifest, the bundles it holds with their reference counts and
/// dependencies, and batches of asynchronous asset loads per bundle. Short bundle names resolve through the manifest;
/// every bundle path stays inside the game's folder. A sub-game borrows the bundles game 0's store already holds.
/// Main thread only; the loads run as routines of this component.
/// </summary>
public sealed partial class GameResources : ScriptBehaviour
{
    /// <summary>Retries of a failed bundle load after the first attempt.</summary>
    public const int LoadAssetBundleTimes = 3;

    /// <summary>Bundle path (as the file list names it) to its CRC-32 as decimal text; filled by the update.</summary>
    public Dictionary<string, string>? crcInfos;

    private readonly Dictionary<string, List<LoadAssetRequest>> _loadRequests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> _loadedAssetBundles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingBundles = new(StringComparer.Ordinal);
    private readonly List<string> _sharedBaseBundleNames = new();
    private AssetBundleManifest? _assetBundleManifest;
    private string[]? _allManifest;
    private string _gameFolder = "";
    private int _gameID;
    private bool _disposed;

    public int GameID => _gameID;

    /// <summary>The bundles this store holds, by path.</summary>
    public IReadOnlyDictionary<string, AssetBundleInfo> LoadedBundles => _loadedAssetBundles;

    /// <summary>
    /// Reads the game's manifest from the bundle <paramref name="manifestName"/> ("Android" and the game ID) in the
    /// game's folder, then calls <paramref name="initComplete"/> once: true when the manifest arrived, false (after
    /// an error line) when it is missing or damaged.
    /// </summary>
    public void Initialize(string manifestName, int gameID, Action<bool> initComplete)
    {
        ArgumentNullException.ThrowIfNull(manifestName);
        ArgumentNullException.ThrowIfNull(initComplete);
        _gameID = gameID;
        _sharedBaseBundleNames.Clear();
        _gameFolder = LuaGlobal.DataPath + gameID + "/";
        StartRoutine(LoadManifest(manifestName, initComplete));
    }

    /// <summary>
    /// The bundle path a script's name stands for: the manifest's own name as it is; otherwise lower-cased with
    /// ".bytes"; a name with a folder is the path, a bare name the first manifest entry of that file name. Null when
    /// there is none (silently while the manifest has not arrived).
    /// </summary>
    public string? GetRealAssetPath(string abName)
    {
        if (abName == ManifestName) return abName;
        var name = abName.ToLowerInvariant();
        if (!name.EndsWith(BundleFormat.BundleExtension, StringComparison.Ordinal)) name += BundleFormat.BundleExtension;
        if (name.Contains('/'))
        {
            if (SafeRelativePath.Check(name) is not { } refused) return name;
            Log.Error("GetRealAssetPath Error:>>" + name + " (" + refused + ")");
            return null;
        }
        if (_allManifest == null) return null;
        foreach (var entry in _allManifest)
            if (entry.AsSpan(entry.LastIndexOf('/') + 1).SequenceEqual(name)) return entry;
        Log.Error("GetRealAssetPath Error:>>" + name);
        return null;
    }

    public void LoadPrefab(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<SceneTemplate>(abName, assetNames, false, callback, null);
    public void LoadPrefab(string abName, string[] assetNames, LuaFunctionRef? func) => Queue<SceneTemplate>(abName, assetNames, false, null, func);
    public void LoadText(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<TextAsset>(abName, assetNames, false, callback, null);
    public void LoadText(string abName, string[] assetNames, LuaFunctionRef? func) => Queue<TextAsset>(abName, assetNames, false, null, func);
    public void LoadTextures(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<Texture2D>(abName, assetNames, false, callback, null);
    public void LoadTextures(string abName, string[] assetNames, LuaFunctionRef? func) => Queue<Texture2D>(abName, assetNames, false, null, func);
    public void LoadAudioClip(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<AudioClip>(abName, assetNames, false, callback, null);
    public void LoadAudioClip(string abName, string[] assetNames, LuaFunctionRef? func) => Queue<AudioClip>(abName, assetNames, false, null, func);
    public void LoadRuntimeAnimatorController(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<AnimatorController>(abName, assetNames, false, callback, null);
    public void LoadRuntimeAnimatorController(string abName, string[] assetNames, LuaFunctionRef? func) => Queue<AnimatorController>(abName, assetNames, false, null, func);
    public void LoadAnimation(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<AnimationClip>(abName, assetNames, false, callback, null);
    public void LoadAnimation(string abName, string[] assetNames, LuaFunctionRef? func) => Queue<AnimationClip>(abName, assetNames, false, null, func);

    /// <summary>Every sprite of the sheet <paramref name="assetName"/>.</summary>
    public void LoadSubSprites(string abName, string assetName, Action<Object?[]>? callback) => Queue<Sprite>(abName, [assetName], true, callback, null);
    public void LoadSubSprites(string abName, string assetName, LuaFunctionRef? func) => Queue<Sprite>(abName, [assetName], true, null, func);

    /// <summary>One sprite per name.</summary>
    public void LoadSubSpritesArr(string abName, string[] assetNames, Action<Object?[]>? callback) => Queue<Sprite>(abName, assetNames, false, callback, null);

    /// <summary>Gives back one reference to the bundle; <paramref name="isThorough"/> also destroys the objects taken from it once it unloads.</summary>
    public void UnloadAssetBundle(string abName, bool isThorough = false)
    {
        var path = GetRealAssetPath(abName);
        if (path == null) return;
        Log.Info(_loadedAssetBundles.Count + " assetbundle(s) in memory before unloading " + path);
        Release(path, isThorough);
        Log.Info(_loadedAssetBundles.Count + " assetbundle(s) in memory after unloading " + path);
    }

    /// <summary>Unloads every bundle the store holds, drops the requests still waiting, and destroys the store component.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (IsAlive) StopAllRoutines();
        foreach (var path in _loadedAssetBundles.Keys.Reverse().ToArray())
            if (_loadedAssetBundles.TryGetValue(path, out var info)) Drop(path, info, true);
        foreach (var requests in _loadRequests.Values)
            foreach (var request in requests) request.Drop();
        _loadRequests.Clear();
        _loadingBundles.Clear();
        _sharedBaseBundleNames.Clear();
        PackagedResources.UnloadUnusedAssets();
        if (IsAlive) Destroy(this);
    }

    protected override void OnDestroy() => Dispose();

    private string ManifestName => LuaGlobal.ManifestName + _gameID;

    private void Queue<T>(string abName, string[] assetNames, bool withSubAssets, Action<Object?[]>? sharp, LuaFunctionRef? lua) where T : Object
    {
        ArgumentNullException.ThrowIfNull(abName);
        ArgumentNullException.ThrowIfNull(assetNames);
        var request = new LoadAssetRequest(typeof(T), assetNames, withSubAssets, sharp, lua);
        var path = _disposed ? null : GetRealAssetPath(abName);
        if (path == null)
        {
            request.Drop();
            return;
        }
        if (_loadRequests.TryGetValue(path, out var waiting))
        {
            waiting.Add(request);
            return;
        }
        _loadRequests.Add(path, [request]);
        StartRoutine(Serve(path));
    }

    /// <summary>The record of a bundle the store holds, or null; a record whose bundle was unloaded elsewhere is forgotten.</summary>
    private AssetBundleInfo? GetLoadedAssetBundle(string path)
    {
        if (!_loadedAssetBundles.TryGetValue(path, out var info)) return null;
        if (info.assetBundle.IsAlive) return info;
        _loadedAssetBundles.Remove(path);
        return null;
    }

    /// <summary>Gives back one reference; at none left, with no batch about to use it, the bundle goes.</summary>
    internal void Release(string path, bool isThorough)
    {
        if (!_loadedAssetBundles.TryGetValue(path, out var info)) return;
        info.referencedCount--;
        if (info.referencedCount > 0 || _loadRequests.ContainsKey(path) || _loadingBundles.Contains(path)) return;
        Drop(path, info, isThorough);
    }

    /// <summary>Forgets the record and unloads its bundle (or hands a borrowed one back), then lets go of its dependencies.</summary>
    private void Drop(string path, AssetBundleInfo info, bool isThorough)
    {
        _loadedAssetBundles.Remove(path);
        if (info.borrowedFrom != null)
        {
            _sharedBaseBundleNames.Remove(path);
            info.borrowedFrom.Release(path, false);
        }
        else
        {
            info.assetBundle.Unload(isThorough);
        }
        Log.Info(path + " has been unloaded successfully");
        if (_disposed) return;
        foreach (var dependency in info.dependencies) Release(dependency, isThorough);
    }
}
