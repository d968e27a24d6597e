/*
 * Finds the repository root by walking up from the test binaries to the nearest folder holding
 * ShellGame.slnx, once, when the type is initialised.
 */
namespace Tools.Tests;

/// <summary>Folders of the repository the tests run from.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        // Parent is null at the file system root, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ShellGame.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (ShellGame.slnx) is not above " + AppContext.BaseDirectory);
    }
}
