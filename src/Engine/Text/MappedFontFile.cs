using System.Buffers;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace scenelib.TextLayout;

/// <summary>
/// An installed font file mapped read-only into memory, presented as one standalone face. Only the pages that layout
/// and rasterising touch are read, and they stay in the shared page cache: the CJK collections cost almost nothing to
/// open and keep, where reading them would put 20 MB each on the managed heap. A face of a collection gets its own
/// table directory on the page just before the mapped file (<see cref="FontCollection"/>). The mapping lives until
/// disposed.
/// </summary>
internal sealed unsafe partial class MappedFontFile : MemoryManager<byte>
{
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapFixed = 0x10, MapAnonymous = 0x20;

    private readonly byte* _region;
    private readonly nuint _regionSize;
    private readonly byte* _face;
    private readonly int _length;
    private bool _disposed;

    private MappedFontFile(byte* region, nuint regionSize, byte* face, int length)
    {
        _region = region;
        _regionSize = regionSize;
        _face = face;
        _length = length;
    }

    /// <summary>Maps face <paramref name="index"/> of <paramref name="path"/> (a single-face file has only face 0).</summary>
    public static MappedFontFile Open(string path, int index)
    {
        using var file = File.OpenHandle(path);
        long length = RandomAccess.GetLength(file);
        if (length < 12) throw new InvalidDataException("too short for a font file");
        if (length > int.MaxValue - 2 * Environment.SystemPageSize) throw new InvalidDataException("too large for a font file");
        Span<byte> tag = stackalloc byte[12];
        RandomAccess.Read(file, tag, 0);
        bool collection = FontCollection.IsCollection(tag);
        if (!collection && index != 0) throw new InvalidDataException($"the font file holds no face {index}");

        // Room in front of the file for the largest directory a face can have (65535 tables); it stays unbacked.
        nuint page = (nuint)Environment.SystemPageSize;
        nuint front = collection ? (12 + 16 * 0xFFFF + page - 1) / page * page : 0;
        nuint regionSize = front + (nuint)length;
        var region = (byte*)mmap(null, regionSize, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
        if (region == (byte*)-1) throw new IOException($"cannot map \"{path}\": {Marshal.GetLastPInvokeErrorMessage()}");
        try
        {
            if (mmap(region + front, (nuint)length, ProtRead, MapPrivate | MapFixed, FileDescriptor(file), 0) != region + front)
                throw new IOException($"cannot map \"{path}\": {Marshal.GetLastPInvokeErrorMessage()}");
            if (!collection) return new MappedFontFile(region, regionSize, region, (int)length);
            var directory = FontCollection.StandaloneDirectory(new ReadOnlySpan<byte>(region + front, (int)length), index);
            byte* face = region + front - directory.Length;
            directory.CopyTo(new Span<byte>(face, directory.Length));
            // The directory's pages become read-only like the file's.
            byte* firstPage = region + (front - (nuint)((directory.Length + (int)page - 1) / (int)page) * page);
            mprotect(firstPage, (nuint)(region + front - firstPage), ProtRead);
            return new MappedFontFile(region, regionSize, face, directory.Length + (int)length);
        }
        catch
        {
            munmap(region, regionSize);
            throw;
        }
    }

    public override Span<byte> GetSpan() => new(_face, _length);

    public override MemoryHandle Pin(int elementIndex = 0) => new(_face + elementIndex);

    public override void Unpin() { }

    protected override void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        munmap(_region, _regionSize);
    }

    private static int FileDescriptor(SafeFileHandle file) => (int)file.DangerousGetHandle();

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial byte* mmap(byte* addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc.so.6")]
    private static partial int mprotect(byte* addr, nuint length, int prot);

    [LibraryImport("libc.so.6")]
    private static partial int munmap(byte* addr, nuint length);
}
