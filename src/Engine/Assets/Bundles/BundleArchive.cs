/*
 * Turns the bytes of a zip file into a bundle archive, or into null with a reason. Open wraps the
 * bytes in a ZipArchive and passes it to Validate, which checks in turn the directory, the header
 * entry and each listed asset, and builds the lookup tables the finished object keeps. After that,
 * callers look up an asset by name and pass its entry name to Read, which decompresses the entry
 * again on each call. Validation and Read both get their bytes through ReadBounded. The finished
 * object owns the zip until Dispose, and one lock keeps Read and Dispose apart.
 */
using System.IO.Compression;
using System.Text.Json;

namespace scenelib;

/// <summary>
/// A bundle file opened in memory and checked as a whole before any asset is used: entry count, names and sizes,
/// the header, and the size of every image. Entries are only ever read into memory, never extracted to disk.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private readonly ZipArchive _zip;
    /// <summary>
    /// Keyed by exact case, unlike the asset table: an asset must spell its entry name just as the
    /// archive does.
    /// </summary>
    private readonly Dictionary<string, ZipArchiveEntry> _entries;
    private readonly Dictionary<string, BundleAssetEntry> _assets;
    /// <summary>
    /// Held for a whole Read and for Dispose, because entries share one underlying stream and a
    /// ZipArchive does not support concurrent use.
    /// </summary>
    private readonly object _gate = new();

    private BundleArchive(ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, BundleHeader header,
        Dictionary<string, BundleAssetEntry> assets, Dictionary<string, (int Width, int Height)> imageSizes)
    {
        _zip = zip;
        _entries = entries;
        Header = header;
        _assets = assets;
        ImageSizes = imageSizes;
    }

    public BundleHeader Header { get; }

    /// <summary>Width and height of each image asset, by asset name.</summary>
    public IReadOnlyDictionary<string, (int Width, int Height)> ImageSizes { get; }

    public BundleAssetEntry? FindAsset(string name) => _assets.GetValueOrDefault(name);

    /// <summary>
    /// The array is wrapped, not copied, and entries are decompressed from it on demand, so it must
    /// stay unchanged while the archive lives. On success the result takes over the zip; on a
    /// refusal or a caught exception the zip is disposed here.
    /// </summary>
    public static BundleArchive? Open(byte[] data, BundleLimits limits, out string reason)
    {
        if (data.Length > limits.MaxFileBytes) { reason = $"file of {data.Length} bytes exceeds the limit of {limits.MaxFileBytes}"; return null; }
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read); }
        catch (InvalidDataException e) { reason = "not a bundle archive: " + e.Message; return null; }
        try
        {
            // The directory is read and entries are decompressed inside this call, so damage can
            // surface as an exception as well as a null result; the catch below turns it into a
            // reason.
            var archive = Validate(zip, limits, out reason);
            if (archive == null) zip.Dispose();
            return archive;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            zip.Dispose();
            reason = "damaged bundle archive: " + e.Message;
            return null;
        }
    }

    private static BundleArchive? Validate(ZipArchive zip, BundleLimits limits, out string reason)
    {
        // Sizes here are the ones the directory declares, so these checks run before anything is
        // decompressed. ReadBounded later holds each entry it reads to its declared size.
        var all = zip.Entries;
        if (all.Count > limits.MaxEntries) { reason = $"{all.Count} entries exceed the limit of {limits.MaxEntries}"; return null; }
        var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        // Catches names that differ only in case, such as "A.png" and "a.png", which the
        // exact-case dictionary would accept as two entries.
        var lowerNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0;
        foreach (var e in all)
        {
            // A slash is not allowed in an entry name, so an archive with folders is refused.
            if (!BundleNames.IsValidEntryName(e.FullName)) { reason = $"entry name \"{e.FullName}\" is not allowed"; return null; }
            if (!lowerNames.Add(e.FullName)) { reason = $"entry \"{e.FullName}\" appears twice"; return null; }
            if (e.Length > limits.MaxEntryBytes) { reason = $"entry \"{e.FullName}\" of {e.Length} bytes exceeds the limit of {limits.MaxEntryBytes}"; return null; }
            total += e.Length;
            // Checked after each addition, so the loop stops at the first entry that passes the
            // limit. With the defaults, eight entries of 64 MiB make exactly 512 MiB and pass; one
            // more byte is refused.
            if (total > limits.MaxTotalBytes) { reason = $"entries of more than {limits.MaxTotalBytes} bytes in all exceed the limit"; return null; }
            entries.Add(e.FullName, e);
        }

        if (!entries.TryGetValue(BundleFormat.HeaderEntryName, out var headerEntry)) { reason = "no header entry"; return null; }
        if (headerEntry.Length > limits.MaxHeaderBytes) { reason = "header entry is too large"; return null; }
        var headerBytes = ReadBounded(headerEntry, out reason);
        if (headerBytes == null) return null;
        BundleHeader? header;
        try { header = JsonSerializer.Deserialize(headerBytes, BundleFormat.Json<BundleHeader>()); }
        catch (JsonException e) { reason = "header is not valid JSON: " + e.Message; return null; }
        if (header == null) { reason = "header is empty"; return null; }
        // A header without a format field keeps the value 0 and is refused here too.
        if (header.Format != BundleFormat.Version) { reason = $"header format {header.Format} is not {BundleFormat.Version}"; return null; }
        // An explicit JSON null replaces the property's initial empty string, so null is tested
        // before the name check reads its length. The asset list, names and entries below need the
        // same care.
        if (header.Name == null) { reason = "header names no bundle"; return null; }
        if (!BundleNames.IsValidListedName(header.Name)) { reason = $"bundle name \"{header.Name}\" is not allowed"; return null; }

        var assets = new Dictionary<string, BundleAssetEntry>(StringComparer.OrdinalIgnoreCase);
        var imageSizes = new Dictionary<string, (int, int)>(StringComparer.OrdinalIgnoreCase);
        if (header.Assets == null) { reason = "header has no asset list"; return null; }
        foreach (var a in header.Assets)
        {
            if (a == null) { reason = "header lists an empty asset"; return null; }
            if (a.Name == null) { reason = "header lists an asset without a name"; return null; }
            if (!BundleNames.IsValidEntryName(a.Name)) { reason = $"asset name \"{a.Name}\" is not allowed"; return null; }
            if (!assets.TryAdd(a.Name, a)) { reason = $"asset \"{a.Name}\" appears twice"; return null; }
            if (!Enum.IsDefined(a.Kind)) { reason = $"asset \"{a.Name}\" has an unknown kind"; return null; }
            if (a.Entry == null) { reason = $"asset \"{a.Name}\" names no entry"; return null; }
            // The header entry cannot serve as an asset. Two assets may name the same entry, since
            // only asset names must be unique.
            if (a.Entry == BundleFormat.HeaderEntryName || !entries.TryGetValue(a.Entry, out var entry)) { reason = $"asset \"{a.Name}\" names the missing entry \"{a.Entry}\""; return null; }
            if (a.Kind != AssetKind.Image)
            {
                // Even an empty list is refused here; only an absent or null one passes.
                if (a.Sprites != null) { reason = $"asset \"{a.Name}\" is not an image but lists sprites"; return null; }
                continue;
            }
            // Image bytes are read only to probe the size and are not kept; a later Read
            // decompresses them again.
            var imageBytes = ReadBounded(entry, out reason);
            (int, int)? size = null;
            if (imageBytes != null)
                using (var stream = new MemoryStream(imageBytes, writable: false)) size = ImageDecoder.Probe(stream, limits, out reason);
            // Covers both a failed read and a failed probe, with the reason left by whichever ran
            // last.
            if (size is not { } s) { reason = $"image \"{a.Name}\": {reason}"; return null; }
            var spriteNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var sprite in a.Sprites ?? [])
            {
                // Each sprite is checked against the probed image size, not against a size claimed
                // by the header. A null sprite already yields a problem, so the next line never
                // touches its name.
                var problem = sprite == null ? "empty sprite entry" : sprite.Problem(s.Item1, s.Item2);
                if (problem == null && !spriteNames.Add(sprite!.Name)) problem = $"sprite \"{sprite.Name}\" appears twice";
                if (problem != null) { reason = $"image \"{a.Name}\": {problem}"; return null; }
            }
            imageSizes.Add(a.Name, s);
        }
        reason = "";
        return new BundleArchive(zip, entries, header, assets, imageSizes);
    }

    /// <summary>The bytes of an entry; null with a reason when it is damaged or not the size it claims.</summary>
    public byte[]? Read(string entryName, out string reason)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(entryName, out var entry)) { reason = $"no entry \"{entryName}\""; return null; }
            try { return ReadBounded(entry, out reason); }
            catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
            {
                reason = $"entry \"{entryName}\" is damaged: {e.Message}";
                return null;
            }
        }
    }

    /// <summary>Reads exactly the declared length, so a lying size in the directory cannot inflate past the limits.</summary>
    private static byte[]? ReadBounded(ZipArchiveEntry entry, out string reason)
    {
        var buffer = new byte[entry.Length];
        using var stream = entry.Open();
        // A decompressing stream may return fewer bytes than asked, so this keeps reading until
        // the buffer is full or the data ends.
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (read != buffer.Length) { reason = $"entry \"{entry.FullName}\" is shorter than declared"; return null; }
        // One more read must find the end: for a declared size of 10, an eleventh byte means
        // refusal.
        if (stream.ReadByte() != -1) { reason = $"entry \"{entry.FullName}\" is longer than declared"; return null; }
        reason = "";
        return buffer;
    }

    public void Dispose()
    {
        // Waits for a Read in progress, so the zip is not closed under it.
        lock (_gate) _zip.Dispose();
    }
}
