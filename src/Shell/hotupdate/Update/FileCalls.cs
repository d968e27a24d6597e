using System.Runtime.InteropServices;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The few system calls a packaged file's copy is made of, called directly: the runtime's file operations add
/// locks, a truncate, a clone attempt and time and mode updates to every file, which for thousands of small files
/// cost more than the copying. Failures come back as <see cref="IOException"/> naming the call and the path.
/// </summary>
internal static partial class FileCalls
{
    private const int ReadOnly = 0x0, WriteOnly = 0x1, Create = 0x40, Truncate = 0x200, CloseOnExec = 0x80000;
    private const int Interrupted = 4;

    /// <summary>Opens an existing file for reading.</summary>
    public static int OpenToRead(string path) => Checked(open(path, ReadOnly | CloseOnExec, 0), "open", path);

    /// <summary>Creates or empties a file for writing, readable and writable as the process's umask allows.</summary>
    public static int CreateToWrite(string path) =>
        Checked(open(path, WriteOnly | Create | Truncate | CloseOnExec, 0x1B6), "create", path);

    /// <summary>
    /// Copies up to <paramref name="count"/> bytes from where <paramref name="from"/> stands to where <paramref name="to"/>
    /// stands, inside the kernel; 0 at the end of the source. False when the kernel cannot copy between these two
    /// files (a file system without in-kernel copies), so the caller copies the runtime's way instead.
    /// </summary>
    public static bool TryCopy(int from, int to, int count, string path, out long copied)
    {
        while (true)
        {
            copied = sendfile(to, from, IntPtr.Zero, (nuint)count);
            if (copied >= 0) return true;
            int error = Marshal.GetLastPInvokeError();
            if (error == Interrupted) continue;
            // EINVAL and ENOSYS: this pair of files needs the plain way.
            if (error is 22 or 38) return false;
            throw Failure("copy to", path, error);
        }
    }

    /// <summary>Closes a descriptor; a failure to close a file that was written means its data may not be there.</summary>
    public static void Close(int fd, string path)
    {
        if (close(fd) != 0) throw Failure("close", path, Marshal.GetLastPInvokeError());
    }

    /// <summary>Closes a descriptor on a path that is being given up anyway.</summary>
    public static void CloseQuietly(int fd) => close(fd);

    /// <summary>Renames within one file system, replacing the target at once (atomically) if there is one.</summary>
    public static void Rename(string from, string to)
    {
        if (rename(from, to) != 0) throw Failure("rename to", to, Marshal.GetLastPInvokeError());
    }

    private static int Checked(int fd, string call, string path) =>
        fd >= 0 ? fd : throw Failure(call, path, Marshal.GetLastPInvokeError());

    private static IOException Failure(string call, string path, int error) =>
        new($"Cannot {call} \"{path}\": {Marshal.GetPInvokeErrorMessage(error)}", error);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial nint sendfile(int outFd, int inFd, IntPtr offset, nuint count);

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int rename(string from, string to);
}
