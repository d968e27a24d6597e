using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Framework.Network;

/// <summary>
/// A growable byte buffer with typed writers and readers for a binary socket protocol. Multi-byte values are
/// big-endian unless <see cref="ServerIsLittleEndian"/> is set. Writes of bytes hold the buffer's lock, so writers on
/// several threads never interleave within one write; reads, position changes and <see cref="Clear"/> take no lock.
/// Values go on the wire in its order whatever the machine's. Reads are checked against the storage, not against what was written.
/// </summary>
public sealed class ByteBuffer
{
    /// <summary>When false (the default), multi-byte values are written and read big-endian.</summary>
    public static bool ServerIsLittleEndian = false;

    private readonly Lock _gate = new();
    private byte[] _buf;
    private int _readIndex;
    private int _writeIndex;
    private int _markReadIndex;
    private int _markWirteIndex;
    private int _capacity;

    private ByteBuffer(byte[] storage)
    {
        _buf = storage;
        _capacity = storage.Length;
    }

    /// <summary>A buffer with new storage of <paramref name="capacity"/> bytes.</summary>
    public static ByteBuffer Allocate(int capacity) => new(new byte[capacity]);

    /// <summary>A buffer over <paramref name="bytes"/> itself; both positions start at 0, so nothing reads as written yet.</summary>
    public static ByteBuffer Allocate(byte[] bytes) => new(bytes ?? throw new ArgumentNullException(nameof(bytes)));

    public int capacity => _capacity;

    public byte[] Buffer => _buf;

    public int readInex => _readIndex;

    public int byteAvailable => ReadableBytes();

    public int ReadableBytes() => _writeIndex - _readIndex;

    // ---- writing ----

    public void WriteByte(byte value)
    {
        lock (_gate)
        {
            FixSizeAndReset(_buf.Length, _writeIndex + 1);
            _buf[_writeIndex++] = value;
        }
    }

    public void WriteSByte(sbyte value) => WriteByte(unchecked((byte)value));

    public void WriteShort(short value) => WriteValue(value);

    public void WriteUshort(ushort value) => WriteValue(value);

    public void WriteInt(int value) => WriteValue(value);

    public void WriteUint(uint value) => WriteValue(value);

    public void WriteFloat(float value) => WriteValue(value);

    public void WriteLong(long value) => WriteValue(value);

    public void WriteUlong(ulong value) => WriteValue(value);

    public void WriteDouble(double value) => WriteValue(value);

    /// <summary>The text's bytes in <paramref name="encoding"/>, with no length and no terminator.</summary>
    public void WriteString(string text, Encoding encoding) => WriteString(text, encoding, encoding.GetByteCount(text));

    /// <summary>The text's bytes when the caller has already counted them (<paramref name="byteCount"/>).</summary>
    internal void WriteString(string text, Encoding encoding, int byteCount)
    {
        lock (_gate)
        {
            FixSizeAndReset(_buf.Length, _writeIndex + byteCount);
            _writeIndex += encoding.GetBytes(text, _buf.AsSpan(_writeIndex, byteCount));
        }
    }

    public void WriteBytes(byte[] bytes) => WriteBytes(bytes, 0, bytes.Length);

    public void WriteBytes(byte[] bytes, int length) => WriteBytes(bytes, 0, length);

    /// <summary>The elements from <paramref name="startIndex"/> up to, not including, <paramref name="length"/>: the last argument is an end position.</summary>
    public void WriteBytes(byte[] bytes, int startIndex, int length) => WriteSpan(bytes.AsSpan()[startIndex..Math.Max(startIndex, length)]);

    /// <summary>The other buffer's whole written content, when it has anything left to read; otherwise nothing.</summary>
    public void Write(ByteBuffer other)
    {
        if (other.ReadableBytes() <= 0) return;
        WriteSpan(other._buf.AsSpan(0, other._writeIndex));
    }

    internal void WriteSpan(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return;
        lock (_gate)
        {
            FixSizeAndReset(_buf.Length, _writeIndex + bytes.Length);
            bytes.CopyTo(_buf.AsSpan(_writeIndex));
            _writeIndex += bytes.Length;
        }
    }

    /// <summary>The value's bytes in the wire's order, whatever the machine's.</summary>
    private void WriteValue<T>(T value) where T : unmanaged
    {
        int size = Unsafe.SizeOf<T>();
        lock (_gate)
        {
            FixSizeAndReset(_buf.Length, _writeIndex + size);
            var span = _buf.AsSpan(_writeIndex, size);
            MemoryMarshal.Write(span, in value);
            if (BitConverter.IsLittleEndian != ServerIsLittleEndian) span.Reverse();
            _writeIndex += size;
        }
    }

    // ---- reading ----

    public byte ReadByte() => _buf[Advance(1)];

    public sbyte ReadSByte() => unchecked((sbyte)_buf[Advance(1)]);

    /// <summary>The next <paramref name="len"/> bytes as a new array, in the machine's order for a multi-byte value.</summary>
    public byte[] Read(int len)
    {
        var bytes = _buf.AsSpan(_readIndex, len).ToArray();
        _readIndex += len;
        if (BitConverter.IsLittleEndian != ServerIsLittleEndian) Array.Reverse(bytes);
        return bytes;
    }

    public short ReadShort() => ReadValue<short>();

    public ushort ReadUshort() => ReadValue<ushort>();

    public int ReadInt() => ReadValue<int>();

    public uint ReadUint() => ReadValue<uint>();

    public long ReadLong() => ReadValue<long>();

    public ulong ReadUlong() => ReadValue<ulong>();

    public float ReadFloat() => ReadValue<float>();

    public double ReadDouble() => ReadValue<double>();

    /// <summary>The next <paramref name="len"/> bytes decoded in <paramref name="encoding"/> (never reversed).</summary>
    public string ReadString(int len, Encoding encoding) => encoding.GetString(Next(len));

    /// <summary><paramref name="len"/> single-byte reads into <paramref name="target"/> from <paramref name="start"/>.</summary>
    public void ReadBytes(byte[] target, int start, int len)
    {
        for (int i = 0; i < len; i++) target[start + i] = ReadByte();
    }

    private T ReadValue<T>() where T : unmanaged
    {
        Span<byte> bytes = stackalloc byte[Unsafe.SizeOf<T>()];
        Next(bytes.Length).CopyTo(bytes);
        if (BitConverter.IsLittleEndian != ServerIsLittleEndian) bytes.Reverse();
        return MemoryMarshal.Read<T>(bytes);
    }

    /// <summary>The next <paramref name="count"/> bytes; past the end of the storage it fails and the position stays.</summary>
    private ReadOnlySpan<byte> Next(int count)
    {
        var span = _buf.AsSpan(_readIndex, count);
        _readIndex += count;
        return span;
    }

    private int Advance(int count)
    {
        int at = _readIndex;
        if (at < 0 || at + count > _buf.Length) throw new IndexOutOfRangeException($"reading {count} bytes at {at} passes the end of the {_buf.Length}-byte buffer");
        _readIndex += count;
        return at;
    }

    // ---- content and positions ----

    /// <summary>A copy of everything written.</summary>
    public byte[] ToArray() => _buf.AsSpan(0, _writeIndex).ToArray();

    /// <summary>The written content without a copy, valid until the next write.</summary>
    internal ReadOnlySpan<byte> Written => _buf.AsSpan(0, _writeIndex);

    /// <summary>New zeroed storage of the same size; every position back to 0.</summary>
    public void Clear()
    {
        _buf = new byte[_buf.Length];
        _capacity = _buf.Length;
        ForceRefresh();
    }

    /// <summary>Drops the bytes already read: the rest moves to the front and every position and mark moves with it.</summary>
    public void DiscardReadBytes()
    {
        int discarded = _readIndex;
        if (discarded < 1) return;
        var kept = new byte[_buf.Length - discarded];
        _buf.AsSpan(discarded).CopyTo(kept);
        _buf = kept;
        _capacity = kept.Length;
        _writeIndex -= discarded;
        // A mark on a discarded byte moves to the new front; the write mark never falls behind the read mark.
        _markReadIndex = Math.Max(0, _markReadIndex - discarded);
        _markWirteIndex = Math.Max(_markReadIndex, _markWirteIndex - discarded);
        _readIndex = 0;
    }

    /// <summary>Starts over once everything written has been read and the storage is (nearly) full.</summary>
    public void Refresh()
    {
        if (ReadableBytes() == 0 && _writeIndex >= _buf.Length - 1) ForceRefresh();
    }

    public void ForceRefresh()
    {
        _readIndex = 0;
        _writeIndex = 0;
        _markReadIndex = 0;
        _markWirteIndex = 0;
    }

    public void SetReaderIndex(int index)
    {
        if (index >= 0) _readIndex = index;
    }

    public void MarkReaderIndex() => _markReadIndex = _readIndex;

    public void MarkWriterIndex() => _markWirteIndex = _writeIndex;

    public void ResetReaderIndex() => _readIndex = _markReadIndex;

    public void ResetWriterIndex() => _writeIndex = _markWirteIndex;

    // ---- growth ----

    /// <summary>2 below 3; otherwise the smallest of 8, 16, 32, ... that holds <paramref name="length"/>.</summary>
    internal static int FixLength(int length)
    {
        if (length < 3) return 2;
        int size = 8;
        while (size < length) size <<= 1;
        return size;
    }

    /// <summary>Grows the storage of <paramref name="currentLength"/> bytes to hold <paramref name="futureLength"/>, keeping its content.</summary>
    private void FixSizeAndReset(int currentLength, int futureLength)
    {
        if (futureLength <= currentLength) return;
        int size = 2 * FixLength(currentLength);
        if (size < futureLength) size = 2 * FixLength(futureLength);
        var grown = new byte[size];
        _buf.AsSpan(0, currentLength).CopyTo(grown);
        _buf = grown;
        _capacity = size;
    }
}
