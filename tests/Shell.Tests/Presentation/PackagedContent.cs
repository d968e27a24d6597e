using scenelib;

namespace Shell.Tests.Presentation;

/// <summary>
/// While alive, the packaged resources are a temp copy of the repository's packaged content (templates, language
/// tables) beside the packaged resources the tests already had (the script runtime's own Lua files).
/// </summary>
public sealed class PackagedContent : IDisposable
{
    private readonly string _before = Application.PackagedDataPath;
    private readonly string _folder = Directory.CreateTempSubdirectory("packaged-").FullName;

    public PackagedContent()
    {
        Copy(_before, _folder);
        Copy(Path.Combine(RepositoryRoot(), "content", "packaged"), _folder);
        Application.PackagedDataPath = _folder;
        PackagedResources.Reset();
    }

    /// <summary>The packaged root in use.</summary>
    public string Folder => _folder;

    public static SceneTemplate Template(string path) =>
        PackagedResources.Load<SceneTemplate>(path) ?? throw new FileNotFoundException(path);

    public void Dispose()
    {
        Application.PackagedDataPath = _before;
        PackagedResources.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShellGame.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root is not above " + AppContext.BaseDirectory);
    }
}
