/*
 * Drives PackagedFileCopy directly, without a preload, in a temporary folder of its own per test.
 * A caller repeats Step with a frame budget until it returns true, which means finished and not
 * necessarily successful; Error then tells the two apart. The tests check that the target keeps
 * its old content until the copy is whole and that no part file stays behind.
 */
using Framework.GameCore.HotfixLoad;

namespace Shell.Tests.HotUpdate;

/// <summary>One packaged file's copy: piece by piece within a budget, whole or not at all at its target.</summary>
public sealed class PackagedFileCopyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "packaged-copy-" + Guid.NewGuid().ToString("N"));

    public PackagedFileCopyTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_large_file_goes_over_in_pieces_and_replaces_its_target_only_once_whole()
    {
        // 3.5 MiB, large enough to need several pieces. The fixed seed below keeps the content the
        // same in each run.
        var bytes = new byte[(7 << 20) / 2];
        new Random(7).NextBytes(bytes);
        string from = Path.Combine(_folder, "big.bytes"), to = Path.Combine(_folder, "out", "big.bytes");
        File.WriteAllBytes(from, bytes);
        // The copy is told not to create the folder, so it has to exist beforehand.
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.WriteAllText(to, "old");

        using var copy = new PackagedFileCopy(from, to, createFolder: false);
        // A budget of zero is used up at once, so each Step does as little as it can before
        // returning.
        var spent = new FrameBudget(TimeSpan.Zero);
        // Starts at 1 because the final Step, which returns true, ends the loop without being
        // counted.
        int steps = 1;
        for (; !copy.Step(spent); steps++) Assert.Equal("old", File.ReadAllText(to));

        Assert.True(steps >= 4, $"{steps} steps");
        Assert.Null(copy.Error);
        Assert.Equal(bytes, File.ReadAllBytes(to));
        Assert.False(File.Exists(to + AtomicFile.PartSuffix));
    }

    [Fact]
    public void A_small_file_lands_in_one_step_in_a_folder_made_for_it()
    {
        string from = Path.Combine(_folder, "small.bytes"), to = Path.Combine(_folder, "a", "b", "small.bytes");
        File.WriteAllText(from, "packaged");

        using var copy = new PackagedFileCopy(from, to, createFolder: true);

        // A budget no loaded machine spends on one small file: the copy must not stop before it is done.
        Assert.True(copy.Step(new FrameBudget(TimeSpan.FromSeconds(10))));
        Assert.Null(copy.Error);
        Assert.Equal("packaged", File.ReadAllText(to));
    }

    [Fact]
    public void A_missing_source_fails_naming_it_and_leaves_the_target_as_it_was()
    {
        string from = Path.Combine(_folder, "missing.bytes"), to = Path.Combine(_folder, "kept.bytes");
        File.WriteAllText(to, "old");

        using var copy = new PackagedFileCopy(from, to, createFolder: false);

        // A failure also ends the copy: Step returns true, so a caller's loop stops, and the
        // reason is in Error.
        Assert.True(copy.Step(new FrameBudget(FrameBudget.Default)));
        Assert.Contains(from, copy.Error);
        Assert.Equal("old", File.ReadAllText(to));
        Assert.False(File.Exists(to + AtomicFile.PartSuffix));
    }
}
