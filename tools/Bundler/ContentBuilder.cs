using System.Globalization;
using System.Text;
using scenelib;

namespace Bundler;

/// <summary>
/// Builds the CDN tree (&lt;root&gt;/res_version.txt and &lt;version&gt;/&lt;id&gt;/Android&lt;id&gt;/ with files.txt, the manifest
/// bundle and every bundle) and the packaged tree (the packaged resources, and StreamingAssets/&lt;id&gt;/Android&lt;id&gt;/
/// with the same files, for every game not built for the CDN only) from a content root. The same content gives the
/// same bytes; with a signing key each file list gets its "files.txt.sig", signed for its resource version and game.
/// A "published/" folder beside the games (its own resource-version.txt and games/&lt;id&gt;/ files that replace or add
/// to those of games/&lt;id&gt;/) is built as a newer version on the CDN only, which the CDN's res_version.txt then names,
/// so a fresh install has a real update to fetch. Everything is checked before anything is written: every problem is
/// reported, and a build with any problem leaves the output as it was.
/// </summary>
public static class ContentBuilder
{
    public static void Build(BundlerOptions options, TextWriter progress)
    {
        var problems = new ContentProblems();
        var content = Path.GetFullPath(options.ContentRoot);
        var root = Path.GetFullPath(options.OutputRoot);
        var layout = ContentLayout.Read(content, options.CdnOnlyGames ?? [], problems);
        CheckOptions(options, layout, problems);
        if (OutputFolder.Refusal(root) is { } refusal)
        {
            problems.Add(root, refusal);
            problems.ThrowIfAny();
        }

        using var output = OutputFolder.Stage(root);
        var packaged = new List<(string Relative, string Source)>();
        if (layout.Packaged != null) packaged.AddRange(CopyResources(layout.Packaged, output.Packaged, problems, progress));
        foreach (var (source, prefix) in options.Includes ?? [])
            if (IsInsidePrefix(prefix)) packaged.AddRange(CopyResources(source, Path.Combine(output.Packaged, prefix), problems, progress, prefix));
        if (options.Verify) ContentVerifier.VerifyPackaged(output.Packaged, packaged, problems);

        // Templates resolve packaged resources in the staged packaged tree, so the games go into it only once all are checked.
        var packagedGames = new List<(int Id, List<BuiltFile> Files)>();
        foreach (var game in layout.Games)
        {
            var files = BuildGame(GameSources.Read(game.Id, [game.Folder], problems), options.Verify ? output.Packaged : null, problems, progress);
            progress.WriteLine($"game {game.Id}: {files.Count} files, {files.Sum(f => (long)f.Bytes.Length)} bytes{(game.CdnOnly ? ", on the CDN only" : "")}");
            WriteGameFolder(Path.Combine(output.Cdn, layout.Version, GameFolderName(game.Id)), files, options.SigningKeyPem, layout.Version, game.Id);
            if (!game.CdnOnly) packagedGames.Add((game.Id, files));
            if (layout.PublishedVersion == null) continue;
            var published = files;
            if (game.Overlay != null)
            {
                published = BuildGame(GameSources.Read(game.Id, [game.Folder, game.Overlay], problems), options.Verify ? output.Packaged : null, problems, progress);
                progress.WriteLine($"game {game.Id} published: {published.Count(f => !files.Any(p => p.ListLine == f.ListLine))} files differ from the packaged ones");
            }
            WriteGameFolder(Path.Combine(output.Cdn, layout.PublishedVersion, GameFolderName(game.Id)), published, options.SigningKeyPem, layout.PublishedVersion, game.Id);
        }
        problems.ThrowIfAny();

        foreach (var (id, files) in packagedGames)
            WriteGameFolder(Path.Combine(output.Packaged, "StreamingAssets", GameFolderName(id)), files, options.SigningKeyPem, layout.Version, id);
        File.WriteAllText(Path.Combine(output.Cdn, "res_version.txt"), layout.PublishedVersion ?? layout.Version);
        if (options.AndroidFilesGame is { } android)
            File.WriteAllText(Path.Combine(output.Packaged, "StreamingAssets", "android_files.txt"), $"{android}/{BundleNames.ManifestName(android)}");
        output.Commit();
        var publishedAs = layout.PublishedVersion is { } later && later != layout.Version ? $", published as {later}" : "";
        progress.WriteLine($"done: resource version {layout.Version}{publishedAs}, {layout.Games.Count} games");
    }

    private static void CheckOptions(BundlerOptions options, ContentLayout layout, ContentProblems problems)
    {
        foreach (var (_, prefix) in options.Includes ?? [])
            if (!IsInsidePrefix(prefix)) problems.Add($"--include prefix \"{prefix}\"", "must be a folder inside the packaged tree");
        if (options.AndroidFilesGame is { } android)
        {
            if (layout.Games.FirstOrDefault(g => g.Id == android) is not { } game)
                problems.Add($"--android-files {android}", $"android_files.txt names game {android}, which the content does not have");
            else if (game.CdnOnly)
                problems.Add($"--android-files {android}", $"android_files.txt must name a packaged game, and game {android} is built for the CDN only");
        }
    }

    private static bool IsInsidePrefix(string prefix) =>
        !Path.IsPathRooted(prefix) && !prefix.Replace('\\', '/').Split('/').Contains("..");

    /// <summary>
    /// Every file of one game's folder, the manifest bundle included, in file-list order; read back through the engine
    /// with its templates resolving packaged resources under <paramref name="packagedRoot"/> (null: not read back).
    /// </summary>
    public static List<BuiltFile> BuildGame(GameSources game, string? packagedRoot, ContentProblems problems, TextWriter progress)
    {
        var plans = GameScanner.Scan(game, problems);
        var built = new BuiltFile[plans.Count];
        Parallel.For(0, plans.Count, i => built[i] = BundleWriter.Write(plans[i]));
        for (int i = 0; i < built.Length; i++)
            progress.WriteLine($"[{game.Id}] {i + 1}/{built.Length} {built[i].Name} ({plans[i].Assets.Count} assets, {built[i].Bytes.Length} bytes)");

        var manifest = new ManifestDocument
        {
            Bundles = plans.Zip(built, (p, b) => new ManifestBundleEntry { Name = p.Name, Hash = b.Md5, Dependencies = p.Dependencies.ToList() }).ToList(),
        };
        var manifestJson = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(manifest, BundleFormat.JsonOptions);
        var manifestName = BundleNames.ManifestName(game.Id);
        var manifestFile = BundleWriter.Write(new BundlePlan(manifestName,
            [new PlannedAsset(BundleFormat.ManifestAssetName, AssetKind.Manifest, "manifest.json", manifestJson, manifestName)], []));
        if (packagedRoot != null) ContentVerifier.VerifyGame([.. built.Zip(plans, (f, p) => (f, (BundlePlan?)p)), (manifestFile, null)], $"game {game.Id}", packagedRoot, problems);
        return built.Append(manifestFile).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
    }

    private static string GameFolderName(int id) => Path.Combine(id.ToString(CultureInfo.InvariantCulture), BundleNames.ManifestName(id));

    /// <summary>The file list: one line per file, LF line ends.</summary>
    public static string FileList(IEnumerable<BuiltFile> files)
    {
        var text = new StringBuilder();
        // AppendLine would write CRLF on Windows and so change the bytes that get signed.
        foreach (var f in files) text.Append(f.ListLine).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes a game's files and list; a signature binds the list to the resource version and game it is published for.</summary>
    private static void WriteGameFolder(string folder, List<BuiltFile> files, string? signingKeyPem, string resourceVersion, int id)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in files)
        {
            var path = Path.Combine(folder, f.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, f.Bytes);
        }
        var list = Encoding.UTF8.GetBytes(FileList(files));
        File.WriteAllBytes(Path.Combine(folder, "files.txt"), list);
        if (signingKeyPem != null) File.WriteAllText(Path.Combine(folder, FileListSignature.FileName), FileListSignature.Sign(list, resourceVersion, id, signingKeyPem));
    }

    /// <summary>Copies a folder into the packaged tree, compiling its scripts and checking its sprite sheets; returns what it copied.</summary>
    private static List<(string Relative, string Source)> CopyResources(string source, string target, ContentProblems problems, TextWriter progress, string prefix = "")
    {
        if (!Directory.Exists(source))
        {
            problems.Add(source, "missing");
            return [];
        }
        var copied = new List<(string, string)>();
        var files = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (AssetFileNames.IsSpriteSheet(name))
            {
                var image = Directory.EnumerateFiles(Path.GetDirectoryName(file)!)
                    .FirstOrDefault(f => AssetFileNames.Classify(Path.GetFileName(f)) is { Kind: AssetKind.Image } && AssetFileNames.SpriteSheetFor(f) == file);
                if (image == null) problems.Add(file, "sprite sheet without its image (name.png or name.jpg beside it)");
                else foreach (var problem in SpriteSheet.Check(File.ReadAllBytes(file), File.ReadAllBytes(image))) problems.Add(file, problem);
            }
            else if (AssetFileNames.Classify(name) == null)
            {
                problems.Add(file, "unsupported file type for a packaged resource");
                continue;
            }
            else if (name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)) ScriptCheck.Check(file, File.ReadAllBytes(file), problems);
            var relative = Path.GetRelativePath(source, file);
            if (LanguageTableCheck.IsTable(null, Path.Combine(prefix, relative))) LanguageTableCheck.Check(file, File.ReadAllBytes(file), problems);
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
            copied.Add((Path.Combine(prefix, relative).Replace('\\', '/'), file));
        }
        progress.WriteLine($"packaged: {files.Length} files from {source}");
        return copied;
    }
}
