namespace scenelib;

/// <summary>
/// Bundle files kept in memory by content hash, so an unchanged bundle is not read from its file again. Every use is
/// checked against the requested CRC-32 of the whole file (0: no check); a cached copy with another CRC is read anew.
/// The least recently used entries go once <see cref="CapacityBytes"/> is exceeded.
/// </summary>
public static class BundleCache
{
    private sealed record Entry(Hash128 Hash, byte[] Data, uint Crc);

    private static readonly object Gate = new();
    private static readonly LinkedList<Entry> Recent = new();
    private static readonly Dictionary<Hash128, LinkedListNode<Entry>> ByHash = new();
    private static long _bytes;

    public static long CapacityBytes { get; set; } = 256L << 20;

    public static int Count { get { lock (Gate) return ByHash.Count; } }

    public static void Clear()
    {
        lock (Gate) { Recent.Clear(); ByHash.Clear(); _bytes = 0; }
    }

    /// <summary>The file's bytes from the cache or the file; null with a reason when unreadable or the CRC differs.</summary>
    internal static byte[]? Get(string path, Hash128 hash, uint crc, BundleLimits limits, out string reason)
    {
        lock (Gate)
        {
            if (hash.IsValid && ByHash.TryGetValue(hash, out var hit) && (crc == 0 || hit.Value.Crc == crc))
            {
                Recent.Remove(hit);
                Recent.AddFirst(hit);
                reason = "";
                return hit.Value.Data;
            }
        }
        var data = BundleFile.Read(path, limits, out reason);
        if (data == null) return null;
        uint actual = System.IO.Hashing.Crc32.HashToUInt32(data);
        if (crc != 0 && actual != crc) { reason = $"CRC mismatch: expected {crc}, the file has {actual}"; return null; }
        if (hash.IsValid) Store(new Entry(hash, data, actual));
        return data;
    }

    private static void Store(Entry entry)
    {
        lock (Gate)
        {
            if (ByHash.Remove(entry.Hash, out var old)) { Recent.Remove(old); _bytes -= old.Value.Data.Length; }
            ByHash[entry.Hash] = Recent.AddFirst(entry);
            _bytes += entry.Data.Length;
            while (_bytes > CapacityBytes && Recent.Last is { } last && last != Recent.First)
            {
                Recent.RemoveLast();
                ByHash.Remove(last.Value.Hash);
                _bytes -= last.Value.Data.Length;
            }
        }
    }
}
