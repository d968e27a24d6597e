namespace scenelib;

/// <summary>
/// The read-only resources shipped with the application under <see cref="Application.PackagedDataPath"/>, loaded by
/// extension-less path and type: "Prefabs/PreloaderUI" as a <see cref="SceneTemplate"/>, "avatar/Common/noPic" as a
/// <see cref="Sprite"/>, "language/English" as a <see cref="TextAsset"/>. Loaded objects are kept and shared. A missing
/// resource is null; a damaged one is null with an error line. Main thread only.
/// </summary>
public static class PackagedResources
{
    private static readonly Dictionary<string, Object[]> Cache = new(StringComparer.Ordinal);
    private static PackagedResourceIndex? _index;

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => (T?)Load(path, typeof(T));

    /// <summary>
    /// The first resource at the path of <paramref name="type"/>. The shell's font paths fall back to the installed
    /// open fonts they map to when no font file is packaged under them.
    /// </summary>
    public static Object? Load(string path, Type type) => LoadAll(path, type).FirstOrDefault();

    /// <summary>
    /// The resource at the path and its sub-assets that are of <paramref name="type"/> (every sprite of a sheet, say);
    /// a font path without a packaged file gives the installed font it maps to, for templates as for code.
    /// </summary>
    public static Object[] LoadAll(string path, Type type)
    {
        foreach (var candidate in Index().Find(path))
        {
            if (!candidate.Kind.Produces(type)) continue;
            var objects = Objects(candidate);
            if (objects == null) continue;
            var matching = objects.Where(type.IsInstanceOfType).ToArray();
            if (matching.Length > 0) return matching;
        }
        return type.IsAssignableFrom(typeof(Font)) && TextLayout.PackagedFonts.Load(path) is { } font ? [font] : [];
    }

    public static T[] LoadAll<T>(string path) where T : Object => LoadAll(path, typeof(T)).Cast<T>().ToArray();

    /// <summary>
    /// At the start of the next frame, destroys the objects of unloaded bundles that no live component refers to.
    /// Packaged resources stay: other code may hold them where the scene cannot show it.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets() =>
        PostedOperation.Run(() =>
        {
            var used = SceneReferences.Collect(World.Current);
            OrphanedAssets.DestroyUnused(used.Contains);
        });

    /// <summary>Forgets the index and the loaded objects, destroying them (tests, or after the packaged root moved).</summary>
    public static void Reset()
    {
        foreach (var o in Cache.Values.SelectMany(o => o)) o.MarkDestroyed();
        Cache.Clear();
        _index = null;
    }

    private static PackagedResourceIndex Index()
    {
        var root = Application.PackagedDataPath;
        if (_index == null || _index.Root != root)
        {
            Reset();
            _index = new PackagedResourceIndex(root);
        }
        return _index;
    }

    private static Object[]? Objects(PackagedResourceIndex.Candidate candidate)
    {
        if (Cache.TryGetValue(candidate.RelativePath, out var cached) && cached.All(o => o.IsAlive)) return cached;
        var full = Path.Combine(_index!.Root, candidate.RelativePath);
        var limits = AssetBundle.Limits;
        var bytes = ReadFile(full, limits.MaxEntryBytes, out var reason);
        List<SpriteEntry>? sprites = null;
        if (bytes != null && candidate.Kind == AssetKind.Image) sprites = ReadSpriteSheet(full, out reason);
        var objects = bytes == null || reason.Length > 0 ? null
            : AssetDecoder.Decode(candidate.AssetName, candidate.Kind, sprites, bytes, owner: null, limits, out reason);
        if (objects == null)
        {
            Log.Error($"Packaged resource \"{candidate.RelativePath}\" could not be loaded: {reason}");
            return null;
        }
        Cache[candidate.RelativePath] = objects;
        return objects;
    }

    private static List<SpriteEntry>? ReadSpriteSheet(string imagePath, out string reason)
    {
        reason = "";
        var sheetPath = AssetFileNames.SpriteSheetFor(imagePath);
        if (!File.Exists(sheetPath)) return null;
        var bytes = ReadFile(sheetPath, 1 << 20, out reason);
        return bytes == null ? null : SpriteSheet.Parse(bytes, out reason)?.Sprites;
    }

    private static byte[]? ReadFile(string path, long maxBytes, out string reason)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > maxBytes) { reason = $"file of {length} bytes exceeds the limit of {maxBytes}"; return null; }
            reason = "";
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }
}
