namespace scenelib;

/// <summary>
/// A loaded bundle file. Loads never throw on bad input: a missing, damaged, oversized or hostile file gives null
/// and an error line with the reason. A bundle whose name is already loaded is refused the same way.
/// Everything here runs on the main thread; asynchronous loads complete at the start of the next frame.
/// </summary>
public sealed class AssetBundle : Object
{
    private static readonly Dictionary<string, AssetBundle> Loaded = new(StringComparer.Ordinal);

    private readonly BundleArchive _archive;
    private readonly Dictionary<string, Object[]> _objects = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> _imageOfSprite = new(StringComparer.OrdinalIgnoreCase);

    private AssetBundle(BundleArchive archive)
    {
        _archive = archive;
        Name = archive.Header.Name;
        foreach (var a in archive.Header.Assets)
            foreach (var s in a.Sprites ?? [])
                _imageOfSprite.TryAdd(s.Name, a.Name);
    }

    /// <summary>Limits applied to every bundle file read from now on.</summary>
    public static BundleLimits Limits { get; set; } = BundleLimits.Default;

    public static AssetBundle? LoadFromFile(string path, uint crc = 0) =>
        Open(BundleFile.Read(path, Limits, out var reason), path, crc, reason);

    public static AssetBundle? LoadFromMemory(byte[] data, uint crc = 0) => Open(data, "(memory)", crc, "");

    /// <summary>
    /// Loads the file in place of <paramref name="previous"/>, which is unloaded (with its objects) only once the new
    /// file has opened: a missing or damaged file gives null and leaves <paramref name="previous"/> loaded.
    /// </summary>
    public static AssetBundle? LoadReplacing(string path, AssetBundle? previous) =>
        Open(BundleFile.Read(path, Limits, out var reason), path, 0, reason, previous);

    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0) =>
        Later(() => LoadFromFile(path, crc));

    /// <summary>
    /// Loads through the in-memory cache keyed by <paramref name="hash"/>, checking the whole file against
    /// <paramref name="crc"/> (0: no check). The address is a "file:" URL or a local path.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromCacheAsync(string address, Hash128 hash, uint crc) =>
        Later(() =>
        {
            var path = BundleFile.ToLocalPath(address, out var reason);
            var data = path == null ? null : BundleCache.Get(path, hash, crc, Limits, out reason);
            return Open(data, address, 0, reason);
        });

    /// <summary>The loaded bundle of that name, or null.</summary>
    public static AssetBundle? FindLoaded(string name) => Loaded.GetValueOrDefault(name);

    public static IReadOnlyCollection<AssetBundle> GetAllLoadedAssetBundles() => Loaded.Values.ToArray();

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in Loaded.Values.ToArray()) bundle.Unload(unloadAllObjects);
    }

    private static AssetBundleCreateRequest Later(Func<AssetBundle?> load)
    {
        var request = new AssetBundleCreateRequest();
        World.Current.MainThread.Post(() => request.Finish(load()));
        return request;
    }

    private static AssetBundle? Open(byte[]? data, string source, uint crc, string readFailure, AssetBundle? previous = null)
    {
        var archive = OpenArchive(data, crc, readFailure, out var reason);
        if (archive == null)
        {
            Log.Error($"Bundle \"{source}\" could not be loaded: {reason}");
            return null;
        }
        if (Loaded.TryGetValue(archive.Header.Name, out var holder) && !ReferenceEquals(holder, previous))
        {
            archive.Dispose();
            Log.Error($"Bundle \"{source}\" could not be loaded: a bundle named \"{archive.Header.Name}\" is already loaded");
            return null;
        }
        previous?.Unload(true);
        var bundle = new AssetBundle(archive);
        Loaded.Add(bundle.Name, bundle);
        return bundle;
    }

    private static BundleArchive? OpenArchive(byte[]? data, uint crc, string readFailure, out string reason)
    {
        reason = readFailure;
        if (data == null) return null;
        if (BundleFile.CheckCrc(data, crc) is { } problem) { reason = problem; return null; }
        return BundleArchive.Open(data, Limits, out reason);
    }

    public bool Contains(string name) => _archive.FindAsset(name) != null || _imageOfSprite.ContainsKey(name);

    public string[] GetAllAssetNames() => _archive.Header.Assets.Select(a => a.Name).ToArray();

    /// <summary>The asset of that name as <paramref name="type"/> (an image gives its texture, or its first sprite as a sprite), or null.</summary>
    public Object? LoadAsset(string name, Type type) => Candidates(name, type).FirstOrDefault();

    public T? LoadAsset<T>(string name) where T : Object => (T?)LoadAsset(name, typeof(T));

    /// <summary>The asset and its sub-assets that are of <paramref name="type"/>: every sprite of a sheet, for example.</summary>
    public Object[] LoadAssetWithSubAssets(string name, Type type) => Candidates(name, type).ToArray();

    public T[] LoadAssetWithSubAssets<T>(string name) where T : Object => Candidates(name, typeof(T)).Cast<T>().ToArray();

    public Object[] LoadAllAssets(Type type) =>
        _archive.Header.Assets.SelectMany(a => Objects(a.Name) ?? []).Where(type.IsInstanceOfType).ToArray();

    public AssetBundleRequest LoadAssetAsync(string name, Type type) =>
        LaterAssets(() => LoadAsset(name, type) is { } o ? [o] : []);

    public AssetBundleRequest LoadAssetWithSubAssetsAsync(string name, Type type) =>
        LaterAssets(() => LoadAssetWithSubAssets(name, type));

    private AssetBundleRequest LaterAssets(Func<Object[]> load)
    {
        var request = new AssetBundleRequest();
        World.Current.MainThread.Post(() => request.Finish(IsAlive ? load() : []));
        return request;
    }

    /// <summary>
    /// Unloads the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects taken from it are destroyed too;
    /// without, they stay usable until destroyed or until unused assets are unloaded.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive) return;
        var objects = _objects.Values.SelectMany(o => o).ToArray();
        _objects.Clear();
        if (unloadAllLoadedObjects)
            foreach (var o in objects) o.MarkDestroyed();
        else
            OrphanedAssets.Add(objects);
        MarkDestroyed();
    }

    protected internal override void OnDestroyed()
    {
        if (Loaded.TryGetValue(Name, out var current) && ReferenceEquals(current, this)) Loaded.Remove(Name);
        if (_objects.Count > 0) { OrphanedAssets.Add(_objects.Values.SelectMany(o => o)); _objects.Clear(); }
        _archive.Dispose();
    }

    private IEnumerable<Object> Candidates(string name, Type type)
    {
        if (!IsAlive) return [];
        var asset = _archive.FindAsset(name);
        if (asset == null && typeof(Sprite).IsAssignableTo(type) && _imageOfSprite.TryGetValue(name, out var image))
            return (Objects(image) ?? []).OfType<Sprite>().Where(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
        // An asset of another kind is not decoded at all: a controller whose state names the controller itself
        // (or one that names it back) would otherwise decode itself again while decoding.
        if (asset == null || !asset.Kind.Produces(type)) return [];
        return (Objects(name) ?? []).Where(type.IsInstanceOfType);
    }

    /// <summary>The objects of an asset, decoded on first use and kept until the bundle is unloaded.</summary>
    private Object[]? Objects(string name)
    {
        var asset = _archive.FindAsset(name);
        if (asset == null) return null;
        if (_objects.TryGetValue(asset.Name, out var cached)) return cached;
        var bytes = _archive.Read(asset.Entry, out var reason);
        var objects = bytes == null ? null : AssetDecoder.Decode(asset.Name, asset.Kind, asset.Sprites, bytes, this, Limits, out reason);
        if (objects == null)
        {
            Log.Error($"Asset \"{asset.Name}\" of bundle \"{Name}\" could not be loaded: {reason}");
            return null;
        }
        _objects[asset.Name] = objects;
        return objects;
    }
}
