/*
 * Turns a game folder into a list of bundle plans sorted by name, loading file bytes into memory
 * and rejecting bad content with ContentError. Scan gathers plans from ScriptBundles and
 * AssetBundles, then checks them together, since name clashes and references between bundles only
 * show once both trees are read. Both iterators walk Folders and Files, skip folders with no files
 * of their own, and name a bundle from the path Relative gives. For templates, AssetBundles also
 * collects dependencies from the JSON through ReferencedBundles and Walk.
 */
using System.Text.Json;
using scenelib;

namespace Bundler;

/// <summary>
/// Reads one game's content folder into bundle plans: "lua/" is the script tree (one script bundle per folder that
/// holds scripts), "bundles/" holds asset bundles (every folder that holds files is the bundle named by its path).
/// </summary>
public static class GameScanner
{
    public static List<BundlePlan> Scan(string gameFolder)
    {
        foreach (var item in Directory.EnumerateFileSystemEntries(gameFolder))
            if (Path.GetFileName(item) is not ("lua" or "bundles"))
                throw new ContentError($"{item}: a game folder holds only \"lua\" and \"bundles\"");
        // The two sources are iterators, so their file reads and errors happen inside AddRange,
        // not where they are called.
        var plans = new List<BundlePlan>();
        var lua = Path.Combine(gameFolder, "lua");
        if (Directory.Exists(lua)) plans.AddRange(ScriptBundles(lua));
        var bundles = Path.Combine(gameFolder, "bundles");
        if (Directory.Exists(bundles)) plans.AddRange(AssetBundles(bundles));
        // Different folders can still clash: script folders "a/b" and "a_b" both become
        // "lua/lua_a_b.bytes".
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in plans)
            if (!seen.TryAdd(p.Name, p.Name)) throw new ContentError($"{gameFolder}: two folders make the bundle \"{p.Name}\"");
        // Needs the complete set of names, because a template may refer to a bundle planned after
        // its own. The match is ordinal, so a reference must spell the planned name exactly,
        // extension included.
        foreach (var p in plans)
            foreach (var d in p.Dependencies)
                if (!seen.ContainsKey(d)) throw new ContentError($"{gameFolder}: bundle \"{p.Name}\" refers to the bundle \"{d}\", which this game does not have");
        return plans.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<BundlePlan> ScriptBundles(string root)
    {
        foreach (var folder in Folders(root))
        {
            var files = Files(folder);
            if (files.Length == 0) continue;
            var relative = Relative(root, folder);
            // The root's empty path gives "lua/lua.bytes"; "UI/Menu" gives
            // "lua/lua_ui_menu.bytes".
            var name = ScriptBundleNames.ListedNameOf(relative);
            if (!BundleNames.IsValidBundleName(name)) throw new ContentError($"{folder}: script folder gives the bad bundle name \"{name}\"");
            var assets = new List<PlannedAsset>();
            foreach (var file in files)
            {
                var fileName = Path.GetFileName(file);
                if (!fileName.EndsWith(".lua", StringComparison.Ordinal)) throw new ContentError($"{file}: the script tree holds only .lua files");
                CheckEntryName(file, fileName);
                assets.Add(new PlannedAsset(fileName, AssetKind.Text, fileName, File.ReadAllBytes(file)));
            }
            yield return new BundlePlan(name, assets, []);
        }
    }

    private static IEnumerable<BundlePlan> AssetBundles(string root)
    {
        foreach (var folder in Folders(root))
        {
            var files = Files(folder);
            if (files.Length == 0) continue;
            var name = Relative(root, folder).ToLowerInvariant() + BundleFormat.BundleExtension;
            // Files directly under "bundles" have an empty relative path, which would leave only
            // the extension as a name, so the root is refused explicitly.
            if (folder == root || !BundleNames.IsValidBundleName(name))
                throw new ContentError($"{folder}: files here would make the bad bundle name \"{name}\"");
            var assets = new List<PlannedAsset>();
            // Ignores case, so "Icon" and "icon" count as the same asset name within a bundle.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var dependencies = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var file in files)
            {
                var fileName = Path.GetFileName(file);
                if (AssetFileNames.IsSpriteSheet(fileName))
                {
                    // A sheet must belong to an image in the same folder. Both paths come from the
                    // same Files call, so plain string equality is enough. The sheet is then
                    // skipped as an asset of its own, since its sprites travel with the image's
                    // plan below.
                    if (!files.Any(f => AssetFileNames.Classify(Path.GetFileName(f)) is { Kind: AssetKind.Image } && AssetFileNames.SpriteSheetFor(f) == file))
                        throw new ContentError($"{file}: sprite sheet without its image");
                    continue;
                }
                var kind = AssetFileNames.Classify(fileName) ?? throw new ContentError($"{file}: unsupported file type");
                CheckEntryName(file, fileName);
                if (!BundleNames.IsValidEntryName(kind.AssetName) || !names.Add(kind.AssetName))
                    throw new ContentError($"{file}: the asset name \"{kind.AssetName}\" is not allowed or used twice in this bundle");
                var bytes = File.ReadAllBytes(file);
                List<SpriteEntry>? sprites = null;
                // An image without a sheet keeps null sprites; a sheet that does not parse stops
                // the scan with the parser's reason.
                if (kind.Kind == AssetKind.Image && File.Exists(AssetFileNames.SpriteSheetFor(file)))
                    sprites = (SpriteSheet.Parse(File.ReadAllBytes(AssetFileNames.SpriteSheetFor(file)), out var why)
                               ?? throw new ContentError($"{AssetFileNames.SpriteSheetFor(file)}: {why}")).Sprites;
                if (kind.Kind == AssetKind.Template) dependencies.UnionWith(ReferencedBundles(file, bytes));
                assets.Add(new PlannedAsset(kind.AssetName, kind.Kind, fileName, bytes, sprites));
            }
            // A template may refer to assets in its own bundle; that is not a dependency on
            // another one.
            dependencies.Remove(name);
            yield return new BundlePlan(name, assets, dependencies.ToList());
        }
    }

    /// <summary>The bundles a template's references name ({"bundle": "...", "asset": "..."}).</summary>
    private static IEnumerable<string> ReferencedBundles(string file, byte[] json)
    {
        JsonDocument doc;
        // The depth limit also bounds the recursion in Walk. Deeper nesting raises JsonException
        // and is reported like malformed JSON.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 }); }
        catch (JsonException e) { throw new ContentError($"{file}: not valid JSON: {e.Message}"); }
        using (doc)
        {
            // Filled completely before the document is disposed, because its elements cannot be
            // read afterwards; a lazy iterator here would fail in the caller.
            var found = new List<string>();
            Walk(doc.RootElement, found);
            return found;
        }
    }

    private static void Walk(JsonElement e, List<string> found)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Both properties are required, so an object with only "bundle" is not taken as a
            // reference. The search goes on into the values of a match too, and repeats are merged
            // by the caller's set.
            if (e.TryGetProperty("bundle", out var b) && b.ValueKind == JsonValueKind.String && e.TryGetProperty("asset", out _)) found.Add(b.GetString()!);
            foreach (var p in e.EnumerateObject()) Walk(p.Value, found);
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Walk(item, found);
    }

    private static void CheckEntryName(string file, string fileName)
    {
        if (!BundleNames.IsValidEntryName(fileName)) throw new ContentError($"{file}: file names in bundles are letters, digits and \"_.-\" only");
    }

    /// <summary>
    /// The root itself is included. Sorting makes the order independent of how the file system
    /// lists folders.
    /// </summary>
    private static IEnumerable<string> Folders(string root) =>
        new[] { root }.Concat(Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories)).Order(StringComparer.Ordinal);

    private static string[] Files(string folder) => Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The root is handled apart because GetRelativePath would return "." for it. Backslashes
    /// become "/" so that Windows paths give the same names.
    /// </summary>
    private static string Relative(string root, string folder) =>
        folder == root ? "" : Path.GetRelativePath(root, folder).Replace('\\', '/');
}
