using System.Text.Json;

namespace scenelib;

/// <summary>A game's list of bundles with their content hashes and dependencies, loaded from its manifest bundle.</summary>
public sealed class AssetBundleManifest : Object
{
    private readonly string[] _bundles;
    private readonly Dictionary<string, (Hash128 Hash, string[] Dependencies)> _byName;

    private AssetBundleManifest(string[] bundles, Dictionary<string, (Hash128, string[])> byName)
    {
        Name = BundleFormat.ManifestAssetName;
        _bundles = bundles;
        _byName = byName;
    }

    /// <summary>Every bundle path, in manifest order.</summary>
    public string[] GetAllAssetBundles() => (string[])_bundles.Clone();

    /// <summary>The bundle's content hash; an invalid (zero) hash for a bundle the manifest does not list.</summary>
    public Hash128 GetAssetBundleHash(string bundleName) => _byName.TryGetValue(bundleName, out var e) ? e.Hash : default;

    public string[] GetDirectDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out var e) ? (string[])e.Dependencies.Clone() : [];

    /// <summary>Direct and indirect dependencies, each once, nearest first; the bundle itself is never among them.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var queue = new Queue<string>();
        queue.Enqueue(bundleName);
        while (queue.Count > 0)
        {
            if (!_byName.TryGetValue(queue.Dequeue(), out var e)) continue;
            foreach (var d in e.Dependencies)
                if (seen.Add(d)) { result.Add(d); queue.Enqueue(d); }
        }
        return result.ToArray();
    }

    /// <summary>Reads a manifest asset; null with a reason when it is malformed.</summary>
    public static AssetBundleManifest? Parse(ReadOnlySpan<byte> json, out string reason)
    {
        ManifestDocument? doc;
        try { doc = JsonSerializer.Deserialize(json, BundleFormat.Json<ManifestDocument>()); }
        catch (JsonException e) { reason = "manifest is not valid JSON: " + e.Message; return null; }
        if (doc?.Bundles == null) { reason = "manifest lists no bundles"; return null; }

        var byName = new Dictionary<string, (Hash128, string[])>(StringComparer.Ordinal);
        foreach (var b in doc.Bundles)
        {
            if (b == null || !BundleNames.IsValidBundleName(b.Name)) { reason = $"manifest lists the bad bundle name \"{b?.Name}\""; return null; }
            if (!Hash128.TryParse(b.Hash, out var hash)) { reason = $"manifest hash of \"{b.Name}\" is not 32 hexadecimal digits"; return null; }
            if (!byName.TryAdd(b.Name, (hash, (b.Dependencies ?? []).ToArray()))) { reason = $"manifest lists \"{b.Name}\" twice"; return null; }
        }
        foreach (var (name, (_, deps)) in byName)
            foreach (var d in deps)
                if (d == name || !byName.ContainsKey(d)) { reason = $"bundle \"{name}\" depends on \"{d}\", which the manifest does not list"; return null; }
        reason = "";
        return new AssetBundleManifest(doc.Bundles.Select(b => b.Name).ToArray(), byName);
    }
}
