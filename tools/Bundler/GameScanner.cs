/*
 * Turns one game's source files into bundle plans and gathers what is wrong in the shared
 * ContentProblems instead of stopping at the first fault. Scan runs two lazy iterators, one over
 * script folders and one over asset folders, then checks names and references across the combined
 * list. Image and Template build the assets that need more than their raw bytes, and Walk collects
 * the bundle names a template refers to. Plans come back even when problems were added, so a
 * caller has to look at the problems before relying on them.
 */
using System.Text.Json;
using scenelib;

namespace Bundler;

/// <summary>
/// Reads one game's sources into bundle plans: "lua/" is the script tree (one script bundle per folder that holds
/// scripts), "bundles/" holds asset bundles (every folder that holds files is the bundle named by its path). Every
/// script is compiled and every sprite sheet checked on the way; a file with a problem is reported and left out.
/// </summary>
public static class GameScanner
{
    public static List<BundlePlan> Scan(GameSources game, ContentProblems problems)
    {
        // ToList runs both iterators once. Left lazy, each later pass over the plans would read
        // the files and report their problems again.
        var plans = ScriptBundles(game, problems).Concat(AssetBundles(game, problems)).ToList();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Different folders can give one name: "lua/a/b" and "lua/a_b" both become
        // "lua/lua_a_b.bytes", and asset folders that differ only in case meet once lowercased.
        foreach (var p in plans)
            if (!names.Add(p.Name)) problems.Add(GameName(game), $"two folders make the bundle \"{p.Name}\"");
        // This needs the complete name set, since a plan may refer to one that comes later in the
        // list. First finds a match because Dependencies is built from the References of the same
        // plan's assets.
        foreach (var p in plans)
            foreach (var d in p.Dependencies)
                if (!names.Contains(d)) problems.Add(p.Assets.First(a => a.References.Contains(d)).Source, $"refers to the bundle \"{d}\", which game {game.Id} does not have");
        return plans.DistinctBy(p => p.Name).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
    }

    private static string GameName(GameSources game) => $"game {game.Id}";

    private static IEnumerable<BundlePlan> ScriptBundles(GameSources game, ContentProblems problems)
    {
        foreach (var (folder, files) in game.FoldersUnder("lua"))
        {
            var name = ScriptBundleNames.ListedNameOf(folder);
            if (!BundleNames.IsValidBundleName(name))
            {
                // A folder exists here only as a group of files, so files[0] is there.
                problems.Add(Path.GetDirectoryName(files[0].Path)!, $"script folder gives the bad bundle name \"{name}\"");
                continue;
            }
            var assets = new List<PlannedAsset>();
            foreach (var (fileName, path) in files)
            {
                if (!fileName.EndsWith(".lua", StringComparison.Ordinal))
                {
                    problems.Add(path, "the script tree holds only .lua files");
                    continue;
                }
                if (!IsValidEntryName(path, fileName, problems)) continue;
                var bytes = File.ReadAllBytes(path);
                // Check has no result: what it finds goes into problems, and the script joins the
                // plan either way.
                ScriptCheck.Check(path, bytes, problems);
                assets.Add(new PlannedAsset(fileName, AssetKind.Text, fileName, bytes, path));
            }
            yield return new BundlePlan(name, assets, []);
        }
    }

    private static IEnumerable<BundlePlan> AssetBundles(GameSources game, ContentProblems problems)
    {
        foreach (var (folder, files) in game.FoldersUnder("bundles"))
        {
            var name = folder.ToLowerInvariant() + BundleFormat.BundleExtension;
            // Files lying directly in "bundles/" have the folder "", which would leave a name made
            // of the extension alone.
            if (folder.Length == 0 || !BundleNames.IsValidBundleName(name))
            {
                problems.Add(Path.GetDirectoryName(files[0].Path)!, $"files here would make the bad bundle name \"{name}\"");
                continue;
            }
            var assets = new List<PlannedAsset>();
            // Maps each asset name to the file that took it, ignoring case, so "Logo" and "logo"
            // clash within a bundle.
            var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (fileName, path) in files)
            {
                if (AssetFileNames.IsSpriteSheet(fileName))
                {
                    // A sheet is not an asset of its own; Image reads it together with its
                    // picture. The match is on disk paths, so a sheet is accepted only if an image
                    // in this folder leads to exactly this path.
                    if (!files.Any(f => AssetFileNames.Classify(f.Name) is { Kind: AssetKind.Image } && AssetFileNames.SpriteSheetFor(f.Path) == path))
                        problems.Add(path, "sprite sheet without its image (name.png or name.jpg beside it)");
                    continue;
                }
                if (AssetFileNames.Classify(fileName) is not { } kind)
                {
                    problems.Add(path, $"unsupported file type (a bundle takes {AssetFileNames.Endings})");
                    continue;
                }
                if (!IsValidEntryName(path, fileName, problems)) continue;
                // The file name and the asset name are checked separately because the plan carries
                // both, as archive entry and as asset name.
                if (!BundleNames.IsValidEntryName(kind.AssetName))
                {
                    problems.Add(path, $"the asset name \"{kind.AssetName}\" is not allowed (letters, digits and _.- only)");
                    continue;
                }
                // TryAdd keeps the first holder, which the message then names. The name stays
                // taken even if that file yields no asset further down.
                if (!names.TryAdd(kind.AssetName, fileName))
                {
                    problems.Add(path, $"the asset name \"{kind.AssetName}\" is taken in this bundle by {names[kind.AssetName]}: every file of a bundle needs a name of its own");
                    continue;
                }
                var bytes = File.ReadAllBytes(path);
                if (LanguageTableCheck.IsTable(game.Id, $"bundles/{folder}/{fileName}")) LanguageTableCheck.Check(path, bytes, problems);
                // Image and Template return null once they have reported a problem, and the null
                // check below then drops the file.
                var asset = kind.Kind switch
                {
                    AssetKind.Image => Image(path, fileName, kind.AssetName, bytes, problems),
                    AssetKind.Template => Template(path, fileName, kind.AssetName, bytes, problems),
                    _ => new PlannedAsset(kind.AssetName, kind.Kind, fileName, bytes, path),
                };
                if (asset != null) assets.Add(asset);
            }
            // The sorted set merges repeated references and gives a stable order. A bundle's
            // reference to itself is then removed: references b, a, b in bundle a leave only b.
            // Matching is exact, so a reference must carry the lowercased path and the extension.
            var dependencies = new SortedSet<string>(assets.SelectMany(a => a.References), StringComparer.Ordinal);
            dependencies.Remove(name);
            yield return new BundlePlan(name, assets, dependencies.ToList());
        }
    }

    /// <summary>An image with the sprites its side file cuts from it; null when that side file has problems.</summary>
    private static PlannedAsset? Image(string path, string fileName, string assetName, byte[] bytes, ContentProblems problems)
    {
        var sheetPath = AssetFileNames.SpriteSheetFor(path);
        if (!File.Exists(sheetPath)) return new PlannedAsset(assetName, AssetKind.Image, fileName, bytes, path);
        var sheet = File.ReadAllBytes(sheetPath);
        var found = SpriteSheet.Check(sheet, bytes);
        foreach (var problem in found) problems.Add(sheetPath, problem);
        // Parse runs only when Check found nothing, and the null-forgiving operator relies on
        // that.
        return found.Count > 0 ? null : new PlannedAsset(assetName, AssetKind.Image, fileName, bytes, path, SpriteSheet.Parse(sheet, out _)!.Sprites);
    }

    /// <summary>A template with the bundles its references name ({"bundle": "...", "asset": "..."}); null when it is not JSON.</summary>
    private static PlannedAsset? Template(string path, string fileName, string assetName, byte[] json, ContentProblems problems)
    {
        JsonDocument doc;
        // The limit, above the library's default of 64, also bounds how deep Walk recurses. Deeper
        // nesting raises JsonException and is reported like broken syntax.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 }); }
        catch (JsonException e)
        {
            problems.Add(path, $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
            return null;
        }
        using (doc)
        {
            var found = new List<string>();
            // Walk stores strings rather than JsonElements, so the list stays usable after the
            // document is disposed.
            Walk(doc.RootElement, found);
            return new PlannedAsset(assetName, AssetKind.Template, fileName, json, path) { References = found };
        }
    }

    private static void Walk(JsonElement e, List<string> found)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Both properties must be present, but only "bundle" has to be a string: {"bundle":
            // "x"} alone adds nothing. The object's own values are still walked afterwards, so
            // nested references count too.
            if (e.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String && e.TryGetProperty("asset", out _)) found.Add(b.GetString()!);
            foreach (var p in e.EnumerateObject()) Walk(p.Value, found);
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Walk(item, found);
    }

    /// <summary>
    /// False means the problem has already been reported, so callers just skip the file.
    /// </summary>
    private static bool IsValidEntryName(string path, string fileName, ContentProblems problems)
    {
        if (BundleNames.IsValidEntryName(fileName)) return true;
        problems.Add(path, "file names in bundles are letters, digits and \"_.-\" only");
        return false;
    }
}
