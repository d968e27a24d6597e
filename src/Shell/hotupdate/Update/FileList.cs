using System.Globalization;
using Framework.Resources;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// A game's "files.txt", parsed whole before anything acts on it: one "name|md5|crc|size" line per file (further
/// fields ignored, empty lines skipped). A bad line makes the whole list bad, so an update never half-applies one:
/// so does a name listed twice, a name that another one uses as a folder, and a name in the update's own staging
/// folder or the list's own name.
/// </summary>
public sealed class FileList
{
    public const string FileName = "files.txt";

    private FileList(IReadOnlyList<FileListEntry> entries) => Entries = entries;

    public IReadOnlyList<FileListEntry> Entries { get; }

    /// <summary>Parses <paramref name="text"/>; false with one error naming the line when any line is bad.</summary>
    public static bool TryParse(string text, FileListKind kind, out FileList list, out string error)
    {
        list = new FileList([]);
        var entries = new List<FileListEntry>();
        var paths = new ListedPaths();
        var lines = kind == FileListKind.Cdn ? text.Split('\n') : text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var reason = ParseLine(line, kind, out var entry) ?? paths.Add(entry!.Name, i + 1);
            if (reason != null)
            {
                error = $"line {i + 1} ({Shorten(line)}): {reason}";
                return false;
            }
            entries.Add(entry!);
        }
        list = new FileList(entries);
        error = "";
        return true;
    }

    private static string? ParseLine(string line, FileListKind kind, out FileListEntry? entry)
    {
        entry = null;
        var fields = line.Split('|');
        int required = kind == FileListKind.Cdn ? 4 : 3;
        if (fields.Length < required) return $"{fields.Length} fields where {required} are needed";
        var name = fields[0];
        if ((SafeRelativePath.Check(name) ?? StagingFolder.Reserved(name)) is { } refused) return refused;
        var md5 = fields[1].Trim();
        if (md5.Length != 32 || !md5.All(char.IsAsciiHexDigit)) return "the MD5 is not 32 hexadecimal digits";
        var crc = fields[2].Trim();
        if (!uint.TryParse(crc, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return "the CRC is not a 32-bit unsigned number";
        long size = -1;
        if (fields.Length > 3 && (kind == FileListKind.Cdn || fields[3].Trim().Length > 0))
        {
            if (!long.TryParse(fields[3], NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out size) || size < 0)
                return "the size is not a number of bytes";
        }
        entry = new FileListEntry(name, md5.ToLowerInvariant(), crc, size);
        return null;
    }

    private static string Shorten(string line)
    {
        var shown = line.TrimEnd('\r');
        return "\"" + (shown.Length <= 80 ? shown : shown[..80] + "...") + "\"";
    }
}
