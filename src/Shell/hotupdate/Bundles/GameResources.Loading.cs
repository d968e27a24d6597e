using System.Collections;
using System.Globalization;
using Framework.Resources;
using scenelib;
using Object = scenelib.Object;

namespace Framework.GameCore;

public sealed partial class GameResources
{
    private IEnumerator LoadManifest(string manifestName, Action<bool> initComplete)
    {
        AssetBundleManifest? manifest = null;
        if (SafeRelativePath.TryJoin(_gameFolder, manifestName, out var file, out var refused))
        {
            var load = AssetBundle.LoadFromFileAsync(file);
            yield return load;
            if (load.AssetBundle is { } bundle)
            {
                manifest = bundle.LoadAsset<AssetBundleManifest>(BundleFormat.ManifestAssetName);
                // The manifest object outlives its bundle, so a later store of this game can read the bundle again.
                bundle.Unload(false);
            }
        }
        if (manifest == null)
        {
            Log.Error($"GameResources: game {_gameID} has no readable manifest \"{manifestName}\"" + (refused.Length > 0 ? ": " + refused : ""));
            initComplete(false);
            yield break;
        }
        _assetBundleManifest = manifest;
        _allManifest = manifest.GetAllAssetBundles();
        initComplete(true);
    }

    /// <summary>Serves the batch of one bundle: loads it if needed, then answers every request in order, those that join meanwhile too.</summary>
    private IEnumerator Serve(string path)
    {
        var requests = _loadRequests[path];
        try
        {
            var info = GetLoadedAssetBundle(path);
            if (info == null)
            {
                yield return LoadBundle(path);
                info = GetLoadedAssetBundle(path);
                if (info == null)
                {
                    Log.Error("OnLoadAsset--->>>" + path);
                    yield break;
                }
            }
            for (int i = 0; i < requests.Count; i++)
            {
                var request = requests[i];
                // All of a request's loads start together, so a request of many names waits one frame, not one per name.
                var loads = Array.ConvertAll(request.assetNames, name => request.withSubAssets
                    ? info.assetBundle.LoadAssetWithSubAssetsAsync(name, request.assetType)
                    : info.assetBundle.LoadAssetAsync(name, request.assetType));
                var results = new List<Object?>(loads.Length);
                foreach (var load in loads)
                {
                    yield return load;
                    if (request.withSubAssets) results.AddRange(load.AllAssets);
                    else results.Add(load.Asset);
                }
                // Counted before the callback, so a callback that unloads right away gives back its own reference.
                info.referencedCount++;
                request.Deliver(results.ToArray());
            }
        }
        finally
        {
            // Whatever was not answered (a failed load, a stopped store) lets go of its script function.
            foreach (var request in requests) request.Drop();
            if (_loadRequests.TryGetValue(path, out var current) && ReferenceEquals(current, requests)) _loadRequests.Remove(path);
            if (!_disposed && _loadedAssetBundles.TryGetValue(path, out var held) && held.referencedCount <= 0) Release(path, false);
        }
    }

    /// <summary>Loads a bundle with its dependencies into the store, or waits for the load already under way.</summary>
    private IEnumerator LoadBundle(string path)
    {
        if (_loadingBundles.Contains(path))
        {
            while (_loadingBundles.Contains(path)) yield return null;
            yield break;
        }
        if (GetLoadedAssetBundle(path) != null) yield break;
        _loadingBundles.Add(path);
        try
        {
            yield return OnLoadAssetBundle(path);
        }
        finally
        {
            _loadingBundles.Remove(path);
        }
    }

    private IEnumerator OnLoadAssetBundle(string path)
    {
        Log.Info(path);
        if (_gameID != 0 && GameResourceManager.GetResource(0) is { } baseStore && baseStore != this
            && baseStore.GetLoadedAssetBundle(path) is { } shared)
        {
            Borrow(path, baseStore, shared);
            yield break;
        }
        if (!SafeRelativePath.TryJoin(_gameFolder, path, out var file, out var refused))
        {
            Log.Error($"GameResources: the bundle \"{path}\" is refused: {refused}");
            yield break;
        }
        if (path == ManifestName)
        {
            var plain = AssetBundle.LoadFromFileAsync(file);
            yield return plain;
            if (plain.AssetBundle != null) Enter(path, plain.AssetBundle, []);
            yield break;
        }
        if (!TryGetCrc(path, out uint crc)) yield break;

        var dependencies = _assetBundleManifest?.GetAllDependencies(path) ?? [];
        // The dependencies load side by side; one that another batch is loading is waited for.
        var loads = new List<Routine>();
        foreach (var dependency in dependencies)
            if (GetLoadedAssetBundle(dependency) == null) loads.Add(StartRoutine(LoadBundle(dependency)));
        foreach (var dependencyLoad in loads) yield return dependencyLoad;
        var held = new List<string>(dependencies.Length);
        foreach (var dependency in dependencies)
        {
            if (GetLoadedAssetBundle(dependency) is not { } info) break;
            info.referencedCount++;
            held.Add(dependency);
        }
        if (held.Count < dependencies.Length)
        {
            Log.Error($"GameResources: the bundle \"{path}\" is missing its dependency \"{dependencies[held.Count]}\"");
            foreach (var dependency in held) Release(dependency, false);
            yield break;
        }

        var hash = _assetBundleManifest?.GetAssetBundleHash(path) ?? default;
        var load = AssetBundle.LoadFromCacheAsync(file, hash, crc);
        yield return load;
        var bundle = load.AssetBundle;
        for (int left = LoadAssetBundleTimes; bundle == null && left >= 1; left--)
        {
            Log.Info("load bundle:" + path + "，" + left + "?");
            load = AssetBundle.LoadFromCacheAsync(file, hash, crc);
            yield return load;
            bundle = load.AssetBundle;
            Log.Info("assetObj Again:" + (bundle?.ToString() ?? "null"));
        }
        if (bundle == null)
        {
            foreach (var dependency in held) Release(dependency, false);
            yield break;
        }
        Enter(path, bundle, dependencies);
    }

    private void Enter(string path, AssetBundle bundle, string[] dependencies) =>
        _loadedAssetBundles[path] = new AssetBundleInfo(bundle) { dependencies = dependencies };

    /// <summary>Holds one reference on game 0's record and counts this store's own uses apart.</summary>
    private void Borrow(string path, GameResources baseStore, AssetBundleInfo shared)
    {
        shared.referencedCount++;
        _sharedBaseBundleNames.Add(path);
        _loadedAssetBundles[path] = new AssetBundleInfo(shared.assetBundle) { borrowedFrom = baseStore };
    }

    /// <summary>The CRC the file list gives the bundle, 0 (no check) when it gives none; false (logged) when its text is not a number.</summary>
    private bool TryGetCrc(string path, out uint crc)
    {
        crc = 0;
        if (crcInfos == null || !crcInfos.TryGetValue(path, out var text)) return true;
        if (uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out crc)) return true;
        Log.Error($"GameResources: the CRC of \"{path}\" is not a number: \"{text}\"");
        return false;
    }
}
