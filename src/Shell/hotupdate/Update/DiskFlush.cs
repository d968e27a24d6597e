using System.Runtime.InteropServices;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// Pushes written bytes and renames to the disk, so an order of writes the commit relies on survives a power cut
/// as well as a kill: a file through its stream, a folder's entries (new names, renames, removals) through fsync on
/// the folder itself, which .NET cannot open.
/// </summary>
internal static partial class DiskFlush
{
    private const int ReadOnly = 0;
    private const int Directory = 0x10000;
    private const int CloseOnExec = 0x80000;
    private const int InvalidArgument = 22;
    private const int NotSupported = 95;

    public static void File(FileStream stream) => stream.Flush(flushToDisk: true);

    /// <summary>Flushes the folder's entries; a file system that cannot flush folders is taken as it is.</summary>
    public static void Folder(string path)
    {
        int fd = open(path, ReadOnly | Directory | CloseOnExec);
        if (fd < 0) throw Failure("open", path);
        try
        {
            if (fsync(fd) != 0 && Marshal.GetLastPInvokeError() is not (InvalidArgument or NotSupported)) throw Failure("flush", path);
        }
        finally
        {
            close(fd);
        }
    }

    private static IOException Failure(string what, string path) =>
        new($"cannot {what} the folder \"{path}\": {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc.so.6")]
    private static partial int close(int fd);
}
