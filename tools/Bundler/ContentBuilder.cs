using System.Globalization;
using System.Text;
using scenelib;

namespace Bundler;

/// <summary>
/// Builds the CDN tree (&lt;root&gt;/res_version.txt and &lt;version&gt;/&lt;id&gt;/Android&lt;id&gt;/ with files.txt, the manifest
/// bundle and every bundle) and the packaged tree (the packaged resources, and StreamingAssets/&lt;id&gt;/Android&lt;id&gt;/
/// with the same files) from a content root. The same content gives the same bytes; with a signing key each file list
/// gets its "files.txt.sig", signed for its resource version and game. A "published/" folder beside the games (its
/// own resource-version.txt and games/&lt;id&gt;/ files that replace or add to the packaged ones) is built as a newer
/// version on the CDN only, which the CDN's res_version.txt then names, so a fresh install has a real update to fetch.
/// </summary>
public static class ContentBuilder
{
    public const string VersionFile = "resource-version.txt";
    public const string PublishedFolder = "published";

    public static void Build(BundlerOptions options, TextWriter progress)
    {
        var content = Path.GetFullPath(options.ContentRoot);
        var version = ReadVersion(content);
        var games = Games(content);
        var (cdn, packaged) = OutputFolder.Prepare(Path.GetFullPath(options.OutputRoot));

        var published = Path.Combine(content, PublishedFolder);
        var publishedVersion = Directory.Exists(published) ? ReadVersion(published) : version;
        if (Directory.Exists(published) && publishedVersion == version)
            throw new ContentError($"{Path.Combine(published, VersionFile)}: the published version must differ from the packaged {version}");
        foreach (var (id, folder) in games)
        {
            var files = BuildGame(id, folder, options.Verify, progress);
            var folderName = GameFolderName(id);
            foreach (var tree in new[] { Path.Combine(cdn, version, folderName), Path.Combine(packaged, "StreamingAssets", folderName) })
                WriteGameFolder(tree, files, options.SigningKeyPem, version, id);
            progress.WriteLine($"game {id}: {files.Count} files, {files.Sum(f => (long)f.Bytes.Length)} bytes");
            if (publishedVersion != version)
                WriteGameFolder(Path.Combine(cdn, publishedVersion, folderName), PublishedFiles(id, folder, published, files, options.Verify, progress),
                    options.SigningKeyPem, publishedVersion, id);
        }
        File.WriteAllText(Path.Combine(cdn, "res_version.txt"), publishedVersion);

        var packagedSource = Path.Combine(content, "packaged");
        if (Directory.Exists(packagedSource)) CopyResources(packagedSource, packaged, progress);
        foreach (var (source, prefix) in options.Includes ?? [])
        {
            if (Path.IsPathRooted(prefix) || prefix.Replace('\\', '/').Split('/').Contains(".."))
                throw new ContentError($"--include prefix \"{prefix}\" must be a folder inside the packaged tree");
            CopyResources(source, Path.Combine(packaged, prefix), progress);
        }

        if (options.AndroidFilesGame is { } android)
        {
            if (!games.Any(g => g.Id == android)) throw new ContentError($"android_files.txt names game {android}, which the content does not have");
            File.WriteAllText(Path.Combine(packaged, "StreamingAssets", "android_files.txt"), $"{android}/{BundleNames.ManifestName(android)}");
        }
        progress.WriteLine($"done: resource version {version}, {games.Count} games");
    }

    /// <summary>Every file of one game's folder, the manifest bundle included, in file-list order.</summary>
    public static List<BuiltFile> BuildGame(int id, string folder, bool verify, TextWriter progress)
    {
        var plans = GameScanner.Scan(folder);
        var built = new BuiltFile[plans.Count];
        Parallel.For(0, plans.Count, i => built[i] = BundleWriter.Write(plans[i]));
        for (int i = 0; i < built.Length; i++)
        {
            if (verify) BundleVerifier.Verify(built[i]);
            progress.WriteLine($"[{id}] {i + 1}/{built.Length} {built[i].Name} ({plans[i].Assets.Count} assets, {built[i].Bytes.Length} bytes)");
        }

        var manifest = new ManifestDocument
        {
            Bundles = plans.Zip(built, (p, b) => new ManifestBundleEntry { Name = p.Name, Hash = b.Md5, Dependencies = p.Dependencies.ToList() }).ToList(),
        };
        var manifestJson = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(manifest, BundleFormat.JsonOptions);
        var manifestFile = BundleWriter.Write(new BundlePlan(BundleNames.ManifestName(id),
            [new PlannedAsset(BundleFormat.ManifestAssetName, AssetKind.Manifest, "manifest.json", manifestJson)], []));
        if (verify) BundleVerifier.Verify(manifestFile);
        return built.Append(manifestFile).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
    }

    private static string GameFolderName(int id) => Path.Combine(id.ToString(CultureInfo.InvariantCulture), BundleNames.ManifestName(id));

    /// <summary>The game's files with the published overlay applied; the packaged files when it has no overlay.</summary>
    private static List<BuiltFile> PublishedFiles(int id, string folder, string published, List<BuiltFile> packagedFiles, bool verify, TextWriter progress)
    {
        var overlay = Path.Combine(published, "games", id.ToString(CultureInfo.InvariantCulture));
        if (!Directory.Exists(overlay)) return packagedFiles;
        var merged = Directory.CreateTempSubdirectory("bundler-published-").FullName;
        try
        {
            CopyTree(folder, merged);
            CopyTree(overlay, merged);
            var files = BuildGame(id, merged, verify, progress);
            progress.WriteLine($"game {id} published: {files.Count(f => !packagedFiles.Any(p => p.ListLine == f.ListLine))} files differ from the packaged ones");
            return files;
        }
        finally { Directory.Delete(merged, recursive: true); }
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The file list: one line per file, LF line ends.</summary>
    public static string FileList(IEnumerable<BuiltFile> files)
    {
        var text = new StringBuilder();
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

    private static string ReadVersion(string content)
    {
        var path = Path.Combine(content, VersionFile);
        if (!File.Exists(path)) throw new ContentError($"{path}: missing; it holds the resource version, for example 1.0.0");
        var version = File.ReadAllText(path).Trim();
        if (version.Length == 0 || version.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')))
            throw new ContentError($"{path}: the resource version \"{version}\" must be letters, digits and \"._-\"");
        return version;
    }

    private static List<(int Id, string Folder)> Games(string content)
    {
        var root = Path.Combine(content, "games");
        if (!Directory.Exists(root)) throw new ContentError($"{root}: missing; it holds one folder per game id");
        var games = new List<(int, string)>();
        foreach (var folder in Directory.GetDirectories(root))
        {
            var name = Path.GetFileName(folder);
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id.ToString(CultureInfo.InvariantCulture) != name)
                throw new ContentError($"{folder}: game folders are named by their id (0, 1, ...)");
            games.Add((id, folder));
        }
        return games.OrderBy(g => g.Item1).ToList();
    }

    private static void CopyResources(string source, string target, TextWriter progress)
    {
        if (!Directory.Exists(source)) throw new ContentError($"{source}: missing");
        var files = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (AssetFileNames.Classify(name) == null && !AssetFileNames.IsSpriteSheet(name))
                throw new ContentError($"{file}: unsupported file type for a packaged resource");
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        progress.WriteLine($"packaged: {files.Length} files from {source}");
    }
}
