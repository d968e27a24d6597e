namespace Bundler;

/// <summary>
/// The output root: "cdn/" and "packaged/" are rebuilt from scratch each time. A folder that holds anything but the
/// bundler's own marker and trees is refused, so a mistyped path never loses someone's files.
/// </summary>
public static class OutputFolder
{
    public const string Marker = ".bundler-output";

    public static (string Cdn, string Packaged) Prepare(string root)
    {
        if (Directory.Exists(root))
        {
            var foreign = Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName)
                .Where(n => n is not (Marker or "cdn" or "packaged")).ToArray();
            bool ours = File.Exists(Path.Combine(root, Marker));
            if (foreign.Length > 0 || (!ours && Directory.EnumerateFileSystemEntries(root).Any()))
                throw new ContentError($"{root}: not an output folder of the bundler (it holds {string.Join(", ", foreign.DefaultIfEmpty("files"))}); choose an empty or new folder");
        }
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, Marker), "");
        var cdn = Path.Combine(root, "cdn");
        var packaged = Path.Combine(root, "packaged");
        foreach (var tree in new[] { cdn, packaged })
        {
            if (Directory.Exists(tree)) Directory.Delete(tree, recursive: true);
            Directory.CreateDirectory(tree);
        }
        return (cdn, packaged);
    }
}
