using System.Text;
using scenelib;
using ScriptRuntime.Loading;

namespace ScriptHost;

/// <summary>
/// The script loader of the host: bundle mode for the whole run; each game's script bundles come from
/// "{DataPath}/{gameID}/lua/"; loose files under <see cref="LuaGlobal.LuaResDir"/> win over everything.
/// </summary>
public sealed class LuaLoader : ScriptFileLoader
{
    private readonly Dictionary<int, List<string>> _bundlesName = new();

    public LuaLoader()
    {
        BundleMode = LuaGlobal.LuaBundleMode;
    }

    /// <summary>The keys each game registered, in order, without repeats.</summary>
    public IReadOnlyDictionary<int, List<string>> BundlesByGame => _bundlesName;

    public override byte[]? ReadFile(string name, out string searched)
    {
        var places = new StringBuilder();
        var loose = ReadConfined(LuaGlobal.LuaResDir, WithExtension(name), places);
        if (loose != null)
        {
            searched = "";
            return loose;
        }
        var bytes = base.ReadFile(name, out searched);
        searched = places + searched;
        return bytes;
    }

    /// <summary>
    /// Loads "{DataPath}/{gameID}/lua/{name in lower case}" and files it under its key (the name without "lua/" and
    /// ".bytes", lowered), in place of the bundle loaded under that key before. A missing file, or a name that would
    /// leave the game's folder, is skipped and keeps what was there; so is a file that does not open as a bundle.
    /// </summary>
    public void AddBundle(string bundleName, int gameID)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        string folder = LuaGlobal.DataPath + "/" + gameID + "/lua/";
        if (!TryResolveUnder(folder, bundleName.ToLowerInvariant(), out var path) || !File.Exists(path)) return;
        string key = bundleName.Replace("lua/", "").Replace(".bytes", "").ToLowerInvariant();
        // The file may have been updated since it was loaded: the loaded copy gives way only to a file that opens.
        Bundles.TryGetValue(key, out var previous);
        var bundle = AssetBundle.LoadReplacing(path, previous);
        if (bundle == null) return;
        AddSearchBundle(key, bundle);
        if (!_bundlesName.TryGetValue(gameID, out var keys)) _bundlesName[gameID] = keys = new List<string>();
        if (!keys.Contains(key)) keys.Add(key);
    }

    /// <summary>Unloads every bundle the game registered, with the objects loaded from them, and forgets the game.</summary>
    public void UnloadBundle(int gameID)
    {
        if (!_bundlesName.Remove(gameID, out var keys)) return;
        foreach (var key in keys)
        {
            var bundle = GetAndRemoveSearchBundle(key);
            if (bundle != null) bundle.Unload(true);
        }
    }

    public override void Dispose()
    {
        _bundlesName.Clear();
        base.Dispose();
    }
}
