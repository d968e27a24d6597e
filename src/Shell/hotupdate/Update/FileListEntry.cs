namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// One file of a game's file list: its name relative to the game folder, its MD5 (32 lowercase hexadecimal digits),
/// its CRC-32 as the list writes it (decimal), and its size in bytes (-1 when a packaged list leaves it out).
/// </summary>
public sealed record FileListEntry(string Name, string Md5, string Crc, long Size);
