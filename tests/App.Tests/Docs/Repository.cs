/*
 * Walks up from the test binaries' folder to the nearest one holding ShellGame.slnx, once, in a
 * static initialiser, so a failed search reaches callers as a TypeInitializationException.
 */
namespace App.Tests.Docs;

/// <summary>The repository the tests were built from: its root, and its documents.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Document(string name) => Path.Combine(Root, "docs", name);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShellGame.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (ShellGame.slnx) is not above " + AppContext.BaseDirectory);
    }
}
