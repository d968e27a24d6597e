namespace Bundler;

/// <summary>
/// The output root: "cdn/" and "packaged/" are rebuilt from scratch each time. They are built in a staging folder
/// inside the root and moved into place only when the whole build succeeded, so a failed build leaves the root as it
/// was (and a root it had to make is removed again). A root that holds anything but the bundler's own marker, trees
/// and staging folder is refused, so a mistyped path never loses someone's files.
/// </summary>
public sealed class OutputFolder : IDisposable
{
    public const string Marker = ".bundler-output";
    public const string StagingFolder = ".bundler-staging";

    private static readonly string[] Trees = ["cdn", "packaged"];

    private readonly string _root;
    private readonly bool _madeRoot;
    private bool _committed;

    private OutputFolder(string root, bool madeRoot)
    {
        _root = root;
        _madeRoot = madeRoot;
    }

    private string Staging => Path.Combine(_root, StagingFolder);

    /// <summary>The staged CDN tree.</summary>
    public string Cdn => Path.Combine(Staging, "cdn");

    /// <summary>The staged packaged tree.</summary>
    public string Packaged => Path.Combine(Staging, "packaged");

    /// <summary>Why <paramref name="root"/> may not be written, or null.</summary>
    public static string? Refusal(string root)
    {
        if (File.Exists(root)) return "is a file; choose an empty or new folder";
        if (!Directory.Exists(root)) return null;
        var foreign = Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName)
            .Where(n => n is not (Marker or StagingFolder) && !Trees.Contains(n)).ToArray();
        bool ours = File.Exists(Path.Combine(root, Marker));
        if (foreign.Length > 0 || (!ours && Directory.EnumerateFileSystemEntries(root).Any()))
            return $"not an output folder of the bundler (it holds {string.Join(", ", foreign.DefaultIfEmpty("files"))}); choose an empty or new folder";
        return null;
    }

    /// <summary>Starts staging the trees of <paramref name="root"/>, which <see cref="Refusal"/> accepted.</summary>
    public static OutputFolder Stage(string root)
    {
        var output = new OutputFolder(root, madeRoot: !Directory.Exists(root));
        // A staging folder left by a run that was killed is ours to drop.
        if (Directory.Exists(output.Staging)) Directory.Delete(output.Staging, recursive: true);
        Directory.CreateDirectory(output.Cdn);
        Directory.CreateDirectory(output.Packaged);
        return output;
    }

    /// <summary>Replaces the root's trees by the staged ones.</summary>
    public void Commit()
    {
        File.WriteAllText(Path.Combine(_root, Marker), "");
        foreach (var tree in Trees)
        {
            var target = Path.Combine(_root, tree);
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            Directory.Move(Path.Combine(Staging, tree), target);
        }
        _committed = true;
    }

    /// <summary>Removes the staging folder; after a failed build in a root it made, the root too.</summary>
    public void Dispose()
    {
        if (Directory.Exists(Staging)) Directory.Delete(Staging, recursive: true);
        if (!_committed && _madeRoot && Directory.Exists(_root) && !Directory.EnumerateFileSystemEntries(_root).Any()) Directory.Delete(_root);
    }
}
