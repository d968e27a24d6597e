namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The names of one file list as paths: each may be listed once, and no name may be a folder of another (a list
/// with "a" and "a/b" could never be put in place whole). "/" and "\" are one separator.
/// </summary>
internal sealed class ListedPaths
{
    private readonly Dictionary<string, int> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _folders = new(StringComparer.Ordinal);

    /// <summary>Adds the name of line <paramref name="line"/>; why it clashes with an earlier one, or null.</summary>
    public string? Add(string name, int line)
    {
        var path = name.Replace('\\', '/');
        if (_files.ContainsKey(path)) return "the name is listed twice";
        if (_folders.TryGetValue(path, out var below)) return $"the name is a folder of the name on line {below}";
        for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            if (_files.TryGetValue(path[..slash], out var file)) return $"the folder \"{path[..slash]}\" is listed as a file on line {file}";
        _files.Add(path, line);
        for (int slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1)) _folders.TryAdd(path[..slash], line);
        return null;
    }
}
