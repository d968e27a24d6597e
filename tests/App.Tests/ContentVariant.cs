using Bundler;

namespace App.Tests;

/// <summary>The demo content as the bundler builds it from the repository's content with some of its files replaced or added.</summary>
internal static class ContentVariant
{
    private static readonly string RepositoryRoot = FindRoot();

    /// <summary>A file of the repository's content (for example "games/1/lua/Game1/Main.lua"), to derive a variant from.</summary>
    public static string Read(string name) => File.ReadAllText(Path.Combine(RepositoryRoot, "content", name));

    /// <summary>
    /// Builds the content with <paramref name="files"/> (paths under the content root) into <paramref name="folder"/>,
    /// the games of <paramref name="cdnOnly"/> into the CDN tree only; returns its built root.
    /// </summary>
    public static string Build(string folder, IReadOnlyDictionary<string, string> files, IReadOnlyCollection<int>? cdnOnly = null)
    {
        var source = Path.Combine(folder, "source");
        var content = Path.Combine(RepositoryRoot, "content");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
            Write(Path.Combine(source, Path.GetRelativePath(content, file)), File.ReadAllBytes(file));
        foreach (var (name, text) in files) Write(Path.Combine(source, name), System.Text.Encoding.UTF8.GetBytes(text));
        var built = Path.Combine(folder, "content");
        ContentBuilder.Build(new BundlerOptions(source, built, Includes: [(Path.Combine(RepositoryRoot, "src", "ScriptRuntime", "Lua"), "Lua")],
            CdnOnlyGames: cdnOnly), TextWriter.Null);
        return built;
    }

    private static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShellGame.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (ShellGame.slnx) is not above " + AppContext.BaseDirectory);
    }
}
