using scenelib;

namespace App;

/// <summary>
/// Puts each packaged game's files into the writable data root on the first run, so the script host finds its
/// bundles: every "StreamingAssets/{game}/{folder}/" of the packaged root is copied into "{data root}/{game}/" unless
/// that game already has a file list there. Paths stay inside the data root.
/// </summary>
public static class PackagedGameData
{
    private const string PackagedFolder = "StreamingAssets";

    public static void CopyMissingGames(string packagedRoot, string dataRoot)
    {
        var source = Path.Combine(packagedRoot, PackagedFolder);
        if (!Directory.Exists(source)) return;
        var target = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataRoot));
        foreach (var gameFolder in Directory.EnumerateDirectories(source))
        {
            var game = Path.GetFileName(gameFolder);
            var destination = Path.Combine(target, game);
            if (File.Exists(Path.Combine(destination, "files.txt"))) continue;
            foreach (var folder in Directory.EnumerateDirectories(gameFolder))
                CopyTree(folder, destination, target);
            Log.Info($"Copied the packaged files of game {game} into the data root");
        }
    }

    private static void CopyTree(string from, string to, string root)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var path = Path.GetFullPath(Path.Combine(to, Path.GetRelativePath(from, file)));
            if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new IOException($"Packaged file \"{file}\" would land outside the data root");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Copy(file, path, overwrite: true);
        }
    }
}
