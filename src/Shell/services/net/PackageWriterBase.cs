using System.Buffers.Binary;
using System.Text;
using Framework.Pool;

namespace Framework.Network;

/// <summary>
/// Base of the pooled packet writers: fields are written into a payload buffer, and <see cref="ReadySend"/> frames it
/// as a 2-byte length (the socket id and the payload), the 2-byte socket id of the concrete writer, then the payload.
/// The header is big-endian unless <see cref="serverIsLittleEndian"/> is set; the payload's own values follow
/// <see cref="ByteBuffer.ServerIsLittleEndian"/>. A payload or a length-prefixed string that its 16-bit length
/// cannot describe is refused with an error rather than sent with a wrapped length.
/// </summary>
public abstract class PackageWriterBase : PooledClassObject
{
    /// <summary>The largest payload a frame carries: its length field counts the payload and the 2-byte socket id.</summary>
    public const int MaxPayloadBytes = ushort.MaxValue - 2;

    private const int HeaderBytes = 4;
    private const int InitialPayloadBytes = 1024;

    /// <summary>When false (the default), the frame header is big-endian.</summary>
    public static bool serverIsLittleEndian = false;

    protected ByteBuffer? _byteArray = ByteBuffer.Allocate(InitialPayloadBytes);
    protected byte[]? _sendBytes;

    /// <summary>The socket id the concrete packet writer sends under.</summary>
    public virtual int socketID => throw new NotSupportedException($"{GetType().Name} names no socket id: a concrete packet writer supplies it");

    /// <summary>Builds the frame of the payload written so far and returns it.</summary>
    public byte[] SendBytes
    {
        get
        {
            ReadySend();
            return _sendBytes!;
        }
    }

    /// <summary>A writer taken from its pool starts with an empty payload.</summary>
    public override void OnUse() => (_byteArray ??= ByteBuffer.Allocate(InitialPayloadBytes)).ForceRefresh();

    public override void OnRelease() { }

    /// <summary>Clears the payload buffer and drops it.</summary>
    public virtual void Dispose()
    {
        _byteArray?.Clear();
        _byteArray = null;
    }

    /// <summary>Builds the frame into a new array, kept as the frame last built; calling it again gives the same frame.</summary>
    public virtual void ReadySend()
    {
        var frame = new byte[FrameLength];
        CopyFrameTo(frame);
        _sendBytes = frame;
    }

    /// <summary>The bytes the frame of the current payload takes.</summary>
    public int FrameLength => HeaderBytes + Payload.Written.Length;

    /// <summary>Writes the frame of the current payload into <paramref name="destination"/> without allocating; returns its length.</summary>
    public int CopyFrameTo(Span<byte> destination)
    {
        var payload = Payload.Written;
        if (payload.Length > MaxPayloadBytes)
            throw new InvalidOperationException($"a payload of {payload.Length} bytes does not fit a frame: the limit is {MaxPayloadBytes} bytes");
        int length = HeaderBytes + payload.Length;
        if (destination.Length < length) throw new ArgumentException($"the frame needs {length} bytes; the destination holds {destination.Length}", nameof(destination));
        int socket = socketID;
        if (socket is < 0 or > ushort.MaxValue) throw new InvalidOperationException($"socket id {socket} does not fit the frame's 16-bit field");
        WriteHeaderField(destination, (ushort)(payload.Length + 2));
        WriteHeaderField(destination[2..], (ushort)socket);
        payload.CopyTo(destination[HeaderBytes..]);
        return length;
    }

    /// <summary>Reverses <paramref name="bytes"/> in place when the machine is little-endian and the header is big-endian.</summary>
    public byte[] Flip(byte[] bytes)
    {
        if (BitConverter.IsLittleEndian && !serverIsLittleEndian) Array.Reverse(bytes);
        return bytes;
    }

    // ---- fields ----

    public void WriteBool(bool value) => Payload.WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUByte(byte value) => Payload.WriteByte(value);

    public void WriteByte(sbyte value) => Payload.WriteSByte(value);

    public void WriteShort(short value) => Payload.WriteShort(value);

    public void WriteUShort(ushort value) => Payload.WriteUshort(value);

    public void WriteInt(int value) => Payload.WriteInt(value);

    public void WriteUInt(uint value) => Payload.WriteUint(value);

    public void WriteLong(long value) => Payload.WriteLong(value);

    public void WriteULong(ulong value) => Payload.WriteUlong(value);

    public void WriteFlout(float value) => Payload.WriteFloat(value);

    public void WriteDouble(double value) => Payload.WriteDouble(value);

    /// <summary>A 16-bit UTF-8 byte count, then the UTF-8 bytes.</summary>
    public void WriteUTF(string text) => WriteMutiString(text, Encoding.UTF8);

    /// <summary>The UTF-8 bytes, then one 0 byte.</summary>
    public void WriteUTF0(string text)
    {
        Payload.WriteString(text, Encoding.UTF8);
        Payload.WriteByte(0);
    }

    public void WriteUTFBytes(string text) => Payload.WriteString(text, Encoding.UTF8);

    /// <summary>A 16-bit byte count in <paramref name="encoding"/>, then the bytes; a text longer than 65 535 bytes is refused.</summary>
    public void WriteMutiString(string text, Encoding encoding)
    {
        ArgumentNullException.ThrowIfNull(text);
        int count = encoding.GetByteCount(text);
        if (count > ushort.MaxValue)
            throw new ArgumentException($"a text of {count} bytes does not fit its 16-bit length: the limit is {ushort.MaxValue} bytes", nameof(text));
        Payload.WriteUshort((ushort)count);
        Payload.WriteString(text, encoding, count);
    }

    public void WriteMutiBytes(string text, Encoding encoding) => Payload.WriteString(text, encoding);

    public void WriteBytes(byte[] bytes) => Payload.WriteBytes(bytes);

    private ByteBuffer Payload => _byteArray ?? throw new ObjectDisposedException(GetType().Name, "the packet writer has been disposed");

    private static void WriteHeaderField(Span<byte> destination, ushort value)
    {
        if (serverIsLittleEndian) BinaryPrimitives.WriteUInt16LittleEndian(destination, value);
        else BinaryPrimitives.WriteUInt16BigEndian(destination, value);
    }
}
