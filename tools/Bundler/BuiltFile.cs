namespace Bundler;

/// <summary>A file of a game folder as written, with what its file-list line says about it.</summary>
public sealed record BuiltFile(string Name, byte[] Bytes, string Md5, uint Crc)
{
    /// <summary>The file-list line: name, lowercase hex MD5, decimal CRC-32 and size, separated by "|".</summary>
    public string ListLine => $"{Name}|{Md5}|{Crc}|{Bytes.Length}";
}
