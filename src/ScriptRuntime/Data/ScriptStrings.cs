using System.Text;

namespace ScriptRuntime.Data;

/// <summary>
/// Short script strings as host strings, remembered by the script string's address and checked by content: the
/// texts a script sets frame after frame (a score, labels taken in turn) come back as the same host string instead of
/// a new one each time. Script strings are interned and never move, so a live address names one content; an address
/// reused after a collection is caught by the content check. One state's, on its thread.
/// </summary>
internal sealed unsafe class ScriptStrings
{
    private const int LongestKept = 64;
    private const int MostKept = 4096;

    private sealed record Entry(byte[] Bytes, string Text);

    private readonly Dictionary<nint, Entry> _entries = new();

    public string Get(byte* bytes, int length)
    {
        var span = new ReadOnlySpan<byte>(bytes, length);
        if (length > LongestKept) return Encoding.UTF8.GetString(span);
        if (_entries.TryGetValue((nint)bytes, out var entry) && span.SequenceEqual(entry.Bytes)) return entry.Text;
        if (_entries.Count >= MostKept) _entries.Clear();
        var text = Encoding.UTF8.GetString(span);
        _entries[(nint)bytes] = new Entry(span.ToArray(), text);
        return text;
    }
}
