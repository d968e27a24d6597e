using System.Security.Cryptography;
using Framework.GameCore.HotfixLoad;

namespace Benchmarks.HotUpdate;

/// <summary>
/// The floor the downloader's hashing sets: one stream's MD5 of the same bytes, read from the page cache in the
/// downloader's piece size with the hash it uses, file after file.
/// </summary>
internal static class Md5Floor
{
    public static void Hash(IEnumerable<string> paths)
    {
        var buffer = new byte[StreamingMd5.PieceSize];
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        foreach (var path in paths)
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0);
            int read;
            while ((read = file.Read(buffer)) > 0) md5.AppendData(buffer, 0, read);
            md5.GetHashAndReset();
        }
    }
}
