namespace Bundler;

/// <summary>
/// The source files of one game, by their path inside the game folder ("lua/Main.lua", "bundles/ui/logo.png"): its
/// folder under games/, with a published overlay's files replacing or adding to them.
/// </summary>
public sealed class GameSources
{
    private GameSources(int id, SortedDictionary<string, string> files)
    {
        Id = id;
        Files = files;
    }

    public int Id { get; }

    /// <summary>Relative path ("/"-separated) to the file on disk, in ordinal order.</summary>
    public IReadOnlyDictionary<string, string> Files { get; }

    /// <summary>The files of <paramref name="folders"/>, later ones winning; entries beside "lua" and "bundles" are problems.</summary>
    public static GameSources Read(int id, IReadOnlyList<string> folders, ContentProblems problems)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            foreach (var item in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
            {
                if (Path.GetFileName(item) is not ("lua" or "bundles") || !Directory.Exists(item))
                {
                    problems.Add(item, "a game folder holds only \"lua\" and \"bundles\"");
                    continue;
                }
                foreach (var file in Directory.EnumerateFiles(item, "*", SearchOption.AllDirectories))
                    files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = file;
            }
        }
        return new GameSources(id, files);
    }

    /// <summary>The files under <paramref name="top"/> ("lua" or "bundles"), grouped by their folder below it ("" for its own files).</summary>
    public IEnumerable<(string Folder, List<(string Name, string Path)> Files)> FoldersUnder(string top)
    {
        var prefix = top + "/";
        return Files.Where(f => f.Key.StartsWith(prefix, StringComparison.Ordinal))
            .GroupBy(f => Folder(f.Key[prefix.Length..]), StringComparer.Ordinal)
            .OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => (g.Key, g.Select(f => (Name: f.Key[(f.Key.LastIndexOf('/') + 1)..], Path: f.Value)).ToList()));
    }

    private static string Folder(string relative) => relative.LastIndexOf('/') is var slash and >= 0 ? relative[..slash] : "";
}
