/*
 * Runs CommitJournal and StagingFolder.Recover against a real temporary folder. The constructor
 * writes the Old set with its files.txt and stages the files of New that differ from it. Each test
 * then writes a journal for those moves and breaks off, either by an exception thrown from inside
 * Apply or by spoiling the journal file, and calls Recover. AssertWhole decides the outcome: New
 * must be there when a whole journal was on disk, Old when it was not.
 */
using Framework.GameCore.HotfixLoad;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// A game folder committed from its old set to a new one, stopped at each step of the commit as a kill would stop
/// it, then recovered as the next start recovers it.
/// </summary>
public sealed class CommitJournalTests : IDisposable
{
    private static readonly Dictionary<string, string> Old = new()
    {
        ["Android0"] = "old manifest",
        ["a/one.bytes"] = "one, old",
        ["two.bytes"] = "two, the same in both",
        ["lua/lua.bytes"] = "scripts, old",
    };

    /// <summary>
    /// Against Old this makes four moves: Android0, a/one.bytes and lua/lua.bytes change,
    /// b/added.bytes is new, and two.bytes is equal and gets none.
    /// </summary>
    private static readonly Dictionary<string, string> New = new()
    {
        ["Android0"] = "new manifest",
        ["a/one.bytes"] = "one, new",
        ["two.bytes"] = "two, the same in both",
        ["lua/lua.bytes"] = "scripts, new",
        ["b/added.bytes"] = "a file in a folder the old set lacks",
    };

    private readonly string _game = Directory.CreateTempSubdirectory("shell-commit-").FullName;
    private readonly LogCapture _log = new();
    private readonly StagingFolder _staging;
    private readonly CommitMove[] _moves;

    private sealed class Killed : Exception;

    public CommitJournalTests()
    {
        _staging = new StagingFolder(_game);
        foreach (var (name, text) in Old) Write(name, text);
        Write("files.txt", ListOf(Old));
        // An added file has no value in Old, so the lookup gives null, which differs from its
        // text, and the file is moved too. The index counts after the filter, so the staged names
        // run from 0 without gaps.
        _moves = New.Where(f => Old.GetValueOrDefault(f.Key) != f.Value)
            .Select((f, i) => new CommitMove(StagingFolder.StagedName(i), f.Key)).ToArray();
        foreach (var move in _moves) Write(move.Staged, New[move.Target]);
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_game, recursive: true);
    }

    /// <summary>
    /// The size is a character count, which equals the byte count only while the texts above stay
    /// ASCII.
    /// </summary>
    private static string ListOf(Dictionary<string, string> files) =>
        string.Concat(files.Select(f => $"{f.Key}|{UpdateFixture.Md5(UpdateFixture.Bytes(f.Value))}|0|{f.Value.Length}\n"));

    private void Write(string name, string text)
    {
        var path = Path.Combine(_game, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string? Read(string name) => File.Exists(Path.Combine(_game, name)) ? File.ReadAllText(Path.Combine(_game, name)) : null;

    private void AssertWhole(Dictionary<string, string> set)
    {
        foreach (var (name, text) in set) Assert.Equal(text, Read(name));
        Assert.Equal(ListOf(set), Read("files.txt"));
        Assert.False(Directory.Exists(_staging.Path), "the staging folder is left");
    }

    /// <summary>
    /// The numbers become the first argument of CommitFault and end at 4, the number of moves;
    /// "list" passes null and true instead.
    /// </summary>
    public static TheoryData<string> KillPoints => new() { "0", "1", "2", "4", "list" };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_commit_killed_at_any_step_is_finished_whole_by_the_next_start(string point)
    {
        // Guards the kill points and the "4 files" below, which both rest on this count.
        Assert.Equal(4, _moves.Length);
        var journal = CommitJournal.Write(_staging, _moves, UpdateFixture.Bytes(ListOf(New)));
        var fault = point == "list" ? new CommitFault(null, true, () => throw new Killed()) : new CommitFault(int.Parse(point), false, () => throw new Killed());

        Assert.Throws<Killed>(() => journal.Apply(fault));
        if (point is "1" or "2") Assert.NotEqual(New["lua/lua.bytes"], Read("lua/lua.bytes"));
        Assert.True(File.Exists(Path.Combine(_staging.Path, CommitJournal.FileName)));

        // Recover gives null here and also when it drops a bad journal, so only the check of the
        // files tells the two outcomes apart.
        Assert.Null(_staging.Recover());
        AssertWhole(New);
        Assert.Contains(_log.Messages, m => m.StartsWith("Finishing the update of") && m.Contains("4 files"));
        // A second start finds nothing left to do.
        Assert.Null(_staging.Recover());
        AssertWhole(New);
    }

    public static TheoryData<string> UnusableJournals => new() { "killed while it was written", "cut short on disk", "a target outside the folder" };

    [Theory]
    [MemberData(nameof(UnusableJournals))]
    public void A_journal_that_is_not_whole_means_the_commit_never_started(string how)
    {
        var journal = Path.Combine(_staging.Path, CommitJournal.FileName);
        if (how == "a target outside the folder")
        {
            // The four good moves stay in the journal beside the bad one, so finding Old
            // afterwards shows that one bad target stops them all.
            CommitJournal.Write(_staging, [.. _moves, new CommitMove(StagingFolder.StagedName(0), "../outside.bytes")], UpdateFixture.Bytes(ListOf(New)));
        }
        else
        {
            CommitJournal.Write(_staging, _moves, UpdateFixture.Bytes(ListOf(New)));
            var bytes = File.ReadAllBytes(journal);
            File.Delete(journal);
            // The whole journal was deleted first, so in the ".tmp" case no file bears the
            // journal's own name.
            File.WriteAllBytes(how == "killed while it was written" ? journal + ".tmp" : journal, bytes[..(bytes.Length / 2)]);
        }

        Assert.Null(_staging.Recover());
        AssertWhole(Old);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_game)!, "outside.bytes")));
        if (how != "killed while it was written") Assert.Contains(_log.Messages, m => m.Contains("unreadable") && m.Contains("never started"));
    }
}
