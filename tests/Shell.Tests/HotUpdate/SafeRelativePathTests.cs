/*
 * Checks the rule for names that may be joined to a game folder. Check answers null for a usable
 * name and a reason otherwise, and TryJoin must agree with it: a joined path under the folder, or
 * false with an empty path and a reason.
 */
using Framework.Resources;

namespace Shell.Tests.HotUpdate;

public sealed class SafeRelativePathTests
{
    /// <summary>
    /// Two dots are refused as a whole segment but not inside one, so "a..b/c" passes. A backslash
    /// counts as a separator and is not refused for itself.
    /// </summary>
    [Theory]
    [InlineData("a/b.bytes")]
    [InlineData("lua/lua.bytes")]
    [InlineData("a..b/c")]
    [InlineData("Android0")]
    [InlineData("UI/Hero Big.bytes")]
    [InlineData("a\\b.bytes")]
    public void Accepts_relative_names_inside_the_folder(string name)
    {
        Assert.Null(SafeRelativePath.Check(name));
        var folder = Path.Combine(Path.GetTempPath(), "game-folder");
        Assert.True(SafeRelativePath.TryJoin(folder, name, out var path, out _));
        // The slash keeps a sibling such as "game-folder2" from matching.
        Assert.StartsWith(folder + "/", path);
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../x")]
    [InlineData("a/..")]
    [InlineData("a/../../x")]
    [InlineData("a\\..\\x")]
    [InlineData("/abs")]
    [InlineData("\\abs")]
    [InlineData("C:/x")]
    [InlineData("C:x")]
    [InlineData("a:b")]
    [InlineData("a/.. /b")]
    [InlineData(" ../x")]
    [InlineData("a//b")]
    [InlineData("a/")]
    [InlineData("a/b.bytes ")]
    [InlineData("a/b.bytes\r")]
    [InlineData("a\0b")]
    [InlineData("a?v=1")]
    [InlineData("a#b")]
    [InlineData("a%2e%2e/b")]
    public void Refuses_names_that_could_leave_the_folder_or_change_the_address(string name)
    {
        Assert.NotNull(SafeRelativePath.Check(name));
        Assert.False(SafeRelativePath.TryJoin("/tmp/game", name, out var path, out var reason));
        Assert.Equal("", path);
        Assert.NotEmpty(reason);
    }
}
