namespace scenelib;

/// <summary>
/// The files under the packaged root, by the extension-less path they are loaded with ("Prefabs/PreloaderUI" for
/// "Prefabs/PreloaderUI.template.json"; text files also by their full name, "Lua/Main.lua"). Only indexed files can be
/// loaded, so no requested path reaches outside the root.
/// </summary>
internal sealed class PackagedResourceIndex
{
    internal sealed record Candidate(string RelativePath, string AssetName, AssetKind Kind);

    private readonly Dictionary<string, List<Candidate>> _byPath = new(StringComparer.OrdinalIgnoreCase);

    public PackagedResourceIndex(string root)
    {
        Root = root;
        if (!Directory.Exists(root)) return;
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var relative in files)
        {
            if (AssetFileNames.Classify(Path.GetFileName(relative)) is not { } c) continue;
            var folder = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? "";
            var key = folder.Length == 0 ? c.AssetName : folder + "/" + c.AssetName;
            Add(key, new Candidate(relative, c.AssetName, c.Kind));
            if (c.Kind == AssetKind.Text) Add(relative, new Candidate(relative, Path.GetFileName(relative), c.Kind));
        }
    }

    public string Root { get; }

    private void Add(string key, Candidate candidate)
    {
        if (!_byPath.TryGetValue(key, out var list)) _byPath[key] = list = new List<Candidate>();
        list.Add(candidate);
    }

    /// <summary>The files that answer <paramref name="path"/>, those whose letters match exactly first.</summary>
    public IEnumerable<Candidate> Find(string path)
    {
        if (!_byPath.TryGetValue(path, out var list)) return [];
        return list.OrderBy(c => c.RelativePath.StartsWith(path, StringComparison.Ordinal) ? 0 : 1);
    }
}
