using System.IO.Hashing;

namespace scenelib;

/// <summary>Reads bundle files into memory within the size limit, and turns bundle addresses into local paths.</summary>
internal static class BundleFile
{
    public static byte[]? Read(string path, BundleLimits limits, out string reason)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { reason = "no such file"; return null; }
            if (info.Length > limits.MaxFileBytes) { reason = $"file of {info.Length} bytes exceeds the limit of {limits.MaxFileBytes}"; return null; }
            reason = "";
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = "unreadable file: " + e.Message;
            return null;
        }
    }

    /// <summary>Null when <paramref name="crc"/> is 0 (no check) or matches the whole file; otherwise the reason.</summary>
    public static string? CheckCrc(ReadOnlySpan<byte> data, uint crc)
    {
        if (crc == 0) return null;
        uint actual = Crc32.HashToUInt32(data);
        return actual == crc ? null : $"CRC mismatch: expected {crc}, the file has {actual}";
    }

    /// <summary>A "file:" address or a plain path as a local path; other schemes are not bundle sources here.</summary>
    public static string? ToLocalPath(string address, out string reason)
    {
        reason = "";
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = Uri.UnescapeDataString(address[5..]);
            return "/" + rest.TrimStart('/');
        }
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (scheme > 0)
        {
            reason = $"only local bundle addresses are loaded, not \"{address[..scheme]}:\"";
            return null;
        }
        return address;
    }
}
