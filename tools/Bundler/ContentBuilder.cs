using System.Globalization;
using System.Text;
using scenelib;

namespace Bundler;

/// <summary>
/// Builds the CDN tree (&lt;root&gt;/res_version.txt and &lt;version&gt;/&lt;id&gt;/Android&lt;id&gt;/ with files.txt, the manifest
/// bundle and every bundle) and the packaged tree (the packaged resources, and StreamingAssets/&lt;id&gt;/Android&lt;id&gt;/
/// with the same files) from a content root. The same content gives the same bytes; with a signing key each file list
/// gets its "files.txt.sig".
/// </summary>
public static class ContentBuilder
{
    public const string VersionFile = "resource-version.txt";

    public static void Build(BundlerOptions options, TextWriter progress)
    {
        var content = Path.GetFullPath(options.ContentRoot);
        var version = ReadVersion(content);
        var games = Games(content);
        var (cdn, packaged) = OutputFolder.Prepare(Path.GetFullPath(options.OutputRoot));

        foreach (var (id, folder) in games)
        {
            var files = BuildGame(id, folder, options.Verify, progress);
            var folderName = Path.Combine(id.ToString(CultureInfo.InvariantCulture), BundleNames.ManifestName(id));
            foreach (var tree in new[] { Path.Combine(cdn, version, folderName), Path.Combine(packaged, "StreamingAssets", folderName) })
                WriteGameFolder(tree, files, options.SigningKeyPem);
            progress.WriteLine($"game {id}: {files.Count} files, {files.Sum(f => (long)f.Bytes.Length)} bytes");
        }
        File.WriteAllText(Path.Combine(cdn, "res_version.txt"), version);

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

    /// <summary>The file list: one line per file, LF line ends.</summary>
    public static string FileList(IEnumerable<BuiltFile> files)
    {
        var text = new StringBuilder();
        foreach (var f in files) text.Append(f.ListLine).Append('\n');
        return text.ToString();
    }

    private static void WriteGameFolder(string folder, List<BuiltFile> files, string? signingKeyPem)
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
        if (signingKeyPem != null) File.WriteAllText(Path.Combine(folder, FileListSignature.FileName), FileListSignature.Sign(list, signingKeyPem));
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
