using System.Text;
using scenelib;

namespace ScriptRuntime.Loading;

/// <summary>
/// Where the state reads scripts from: the packaged <c>Lua/</c> folder, then either the bundle map (bundle mode)
/// or the search paths. The last loader created is the runtime's current one.
/// </summary>
public class ScriptFileLoader : IDisposable
{
    private readonly List<string> _searchPaths = new();
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);

    public ScriptFileLoader()
    {
        Current = this;
    }

    /// <summary>The loader a new <see cref="LuaVm"/> reads through when none is given.</summary>
    public static ScriptFileLoader? Current { get; private set; }

    /// <summary>When on, scripts beyond the packaged ones come from the bundle map, not the search paths.</summary>
    public bool BundleMode { get; set; }

    /// <summary>The root of the packaged scripts; the engine's packaged data root followed by "Lua" unless set.</summary>
    public string PackagedScriptRoot { get; set; } = Path.Combine(Application.PackagedDataPath, "Lua");

    public IReadOnlyList<string> SearchPaths => _searchPaths;

    /// <summary>The script bundles by key ("lua", "lua_system_reflection", ...).</summary>
    public IReadOnlyDictionary<string, AssetBundle> Bundles => _bundles;

    /// <summary>Puts a bundle into the bundle map under <paramref name="key"/>, replacing (without unloading) any bundle there.</summary>
    public void AddSearchBundle(string key, AssetBundle bundle)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(bundle);
        _bundles[key] = bundle;
    }

    /// <summary>Removes the entry of <paramref name="key"/> from the bundle map and returns its bundle, or null.</summary>
    public AssetBundle? GetAndRemoveSearchBundle(string key)
    {
        if (!_bundles.Remove(key, out var bundle)) return null;
        return bundle;
    }

    /// <summary>Adds a folder (or a pattern with "?" standing for the script name without ".lua") to search in plain-file mode.</summary>
    public void AddSearchPath(string fullPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        if (!_searchPaths.Contains(fullPath)) _searchPaths.Add(fullPath);
    }

    public void RemoveSearchPath(string fullPath) => _searchPaths.Remove(fullPath);

    /// <summary>The name with ".lua" appended when missing.</summary>
    public static string WithExtension(string name) =>
        name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name : name + ".lua";

    /// <summary>The script's bytes from the first place that has it, or null with the places searched (each on its own "\n\tno file" line).</summary>
    public virtual byte[]? ReadFile(string name, out string searched)
    {
        ArgumentNullException.ThrowIfNull(name);
        name = WithExtension(name);
        var places = new StringBuilder();
        var bytes = ReadPackaged(name, places) ?? (BundleMode ? ReadFromBundles(name, places) : ReadFromSearchPaths(name, places));
        searched = bytes == null ? places.ToString() : "";
        return bytes;
    }

    /// <summary>Reads a file under <paramref name="root"/>; names that would leave the root are not looked up.</summary>
    protected static byte[]? ReadConfined(string root, string name, StringBuilder places)
    {
        if (!TryResolveUnder(root, name, out var path)) return null;
        places.Append("\n\tno file '").Append(path).Append('\'');
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private byte[]? ReadPackaged(string name, StringBuilder places) => ReadConfined(PackagedScriptRoot, name, places);

    private byte[]? ReadFromSearchPaths(string name, StringBuilder places)
    {
        foreach (var searchPath in _searchPaths)
        {
            byte[]? bytes;
            if (searchPath.Contains('?'))
            {
                var path = searchPath.Replace("?", name[..^4]);
                if (name.Contains("..", StringComparison.Ordinal)) continue;
                places.Append("\n\tno file '").Append(path).Append('\'');
                bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            }
            else bytes = ReadConfined(searchPath, name, places);
            if (bytes != null) return bytes;
        }
        return null;
    }

    /// <summary>
    /// Looks a script up in the bundle map: "a/b/C.lua" is the asset "C.lua" of the bundle "lua_a_b", a name without
    /// folder is an asset of the bundle "lua".
    /// </summary>
    private byte[]? ReadFromBundles(string name, StringBuilder places)
    {
        var (key, assetName) = BundleKeyOf(name);
        places.Append("\n\tno asset '").Append(assetName).Append("' in script bundle '").Append(key).Append('\'');
        if (!_bundles.TryGetValue(key, out var bundle) || bundle == null) return null;
        return bundle.LoadAsset<TextAsset>(assetName)?.Bytes;
    }

    /// <summary>The bundle key and asset name a script path is read from in bundle mode.</summary>
    public static (string Key, string AssetName) BundleKeyOf(string name)
    {
        int slash = name.LastIndexOf('/');
        if (slash <= 0) return ("lua", name);
        return ("lua_" + name[..slash].ToLowerInvariant().Replace('/', '_'), name[(slash + 1)..]);
    }

    /// <summary>Resolves a relative name under a root, refusing rooted names and any that climb out of it.</summary>
    public static bool TryResolveUnder(string root, string name, out string path)
    {
        path = "";
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Contains('\0')) return false;
        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return false;
        path = full;
        return true;
    }

    /// <summary>Unloads every bundle in the bundle map with the objects loaded from it, and empties the map and the search paths.</summary>
    public virtual void Dispose()
    {
        foreach (var bundle in _bundles.Values)
            if (bundle != null) bundle.Unload(true);
        _bundles.Clear();
        _searchPaths.Clear();
        if (Current == this) Current = null;
        GC.SuppressFinalize(this);
    }
}
