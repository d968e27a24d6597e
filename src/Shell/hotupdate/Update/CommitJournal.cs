using System.Text.Json;
using System.Text.Json.Serialization;
using Framework.Resources;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// What an update's commit is about to do, on disk before its first rename: each staged file and the listed name it
/// replaces, in order, and the new file list. Once the journal exists the commit is bound to finish: <see cref="Apply"/>
/// puts every staged file still there in place, writes the list, flushes the folders and drops the journal, in the
/// run that wrote it or at the next start after a kill; run twice it does no harm. It is written under a temporary
/// name, flushed to disk and renamed, so a journal under its own name is whole: a kill while it was being written
/// leaves only the temporary file, and the commit never started.
/// </summary>
public sealed partial class CommitJournal
{
    /// <summary>In the staging folder: {"format":1,"moves":[{"staged":".staging/0","target":"ui/a.bytes"}],"list":"&lt;base64&gt;"}.</summary>
    public const string FileName = "commit.json";

    private const int Format = 1;

    private readonly StagingFolder _staging;

    private CommitJournal(StagingFolder staging, IReadOnlyList<CommitMove> moves, byte[] list)
    {
        _staging = staging;
        Moves = moves;
        List = list;
    }

    /// <summary>Staged and target names, relative to the game folder, in the order they are put in place.</summary>
    public IReadOnlyList<CommitMove> Moves { get; }

    /// <summary>The new "files.txt", byte for byte.</summary>
    public byte[] List { get; }

    private string JournalPath => PathIn(_staging);

    private static string PathIn(StagingFolder staging) => Path.Combine(staging.Path, FileName);

    /// <summary>Writes the journal for good: after this returns, the commit finishes whatever happens to the process.</summary>
    public static CommitJournal Write(StagingFolder staging, IReadOnlyList<CommitMove> moves, byte[] list)
    {
        var journal = new CommitJournal(staging, moves, list);
        Directory.CreateDirectory(staging.Path);
        var temp = journal.JournalPath + ".tmp";
        var document = new Document { Format = Format, Moves = moves.ToList(), List = list };
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, document, JournalJson.Default.Document);
            DiskFlush.File(stream);
        }
        File.Move(temp, journal.JournalPath, overwrite: true);
        DiskFlush.Folder(staging.Path);
        return journal;
    }

    /// <summary>
    /// The journal in <paramref name="staging"/>, or null when there is none or it cannot be used (then
    /// <paramref name="damage"/> says why: such a journal never finished being written, so its commit never began).
    /// </summary>
    public static CommitJournal? Read(StagingFolder staging, out string? damage)
    {
        damage = null;
        var path = PathIn(staging);
        if (!File.Exists(path)) return null;
        Document? document;
        try { document = JsonSerializer.Deserialize(File.ReadAllBytes(path), JournalJson.Default.Document); }
        catch (JsonException e)
        {
            damage = e.Message;
            return null;
        }
        damage = document == null ? "it is empty" : document.Format != Format ? $"format {document.Format} is not {Format}" : Damage(document);
        return damage == null ? new CommitJournal(staging, document!.Moves!, document.List!) : null;
    }

    /// <summary>
    /// Puts the staged files in place one by one, writes the list, flushes the folders it changed and drops the
    /// journal. <paramref name="fault"/> may end the process between the steps.
    /// </summary>
    public void Apply(CommitFault? fault = null)
    {
        var folders = new HashSet<string>(StringComparer.Ordinal) { _staging.GameFolder };
        for (int i = 0; i < Moves.Count; i++)
        {
            fault?.AfterRenames(i);
            var staged = _staging.Full(Moves[i].Staged);
            var target = _staging.Full(Moves[i].Target);
            var folder = Path.GetDirectoryName(target)!;
            if (File.Exists(staged))
            {
                Directory.CreateDirectory(folder);
                File.Move(staged, target, overwrite: true);
                folders.Add(folder);
            }
            else if (!File.Exists(target))
            {
                Log.Error($"\"{Moves[i].Target}\" is missing and its staged copy is gone; the next update fetches it");
            }
        }
        fault?.AfterRenames(Moves.Count);

        var stagedList = Path.Combine(_staging.Path, FileList.FileName);
        using (var stream = new FileStream(stagedList, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(List);
            DiskFlush.File(stream);
        }
        File.Move(stagedList, _staging.Full(FileList.FileName), overwrite: true);
        fault?.AfterList();
        // The renames must be on disk before the journal goes, or a power cut could undo some of them without it.
        foreach (var folder in folders) DiskFlush.Folder(folder);
        File.Delete(JournalPath);
    }

    /// <summary>Why a parsed journal cannot be trusted to stay inside the game folder, or null.</summary>
    private static string? Damage(Document document)
    {
        if (document.Moves == null || document.List == null) return "moves or list missing";
        foreach (var move in document.Moves)
        {
            if (move.Staged == null || move.Target == null) return "a move without its names";
            if (!move.Staged.StartsWith(StagingFolder.Name + "/", StringComparison.Ordinal) || SafeRelativePath.Check(move.Staged) != null)
                return $"\"{move.Staged}\" is not in the staging folder";
            if ((SafeRelativePath.Check(move.Target) ?? StagingFolder.Reserved(move.Target)) is { } refused) return $"\"{move.Target}\": {refused}";
        }
        return null;
    }

    private sealed class Document
    {
        public int Format { get; set; }
        public List<CommitMove>? Moves { get; set; }
        public byte[]? List { get; set; }
    }

    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
    [JsonSerializable(typeof(Document))]
    private sealed partial class JournalJson : JsonSerializerContext;
}
