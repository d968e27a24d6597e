/*
 * Checks the network framing code byte by byte: what a packet writer puts on the wire, how the
 * byte buffer beneath it stores, grows and rewinds, and how the JSON writer turns tagged members
 * into typed values. Writer tests fill a packet field by field, then compare the hex of its
 * finished frame with a literal. Buffer tests work on ByteBuffer directly and follow its reader
 * and writer positions. Header and payload byte order are two separate static flags, so a test
 * sets them before writing and Dispose puts them back. Pooled writers must be released once their
 * frame has been checked.
 */
using System.Text;
using Framework.Network;
using Framework.Pool;
using Framework.Utils;

namespace Shell.Tests.Network;

/// <summary>A packet writer with a settable socket id, as a concrete protocol would define one.</summary>
public sealed class TestPacket : PackageWriterBase
{
    /// <summary>
    /// Nothing in this class sets the id back to 7, so a test that compares the id bytes of a
    /// pooled writer has to assign it first.
    /// </summary>
    public int Id = 7;

    public override int socketID => Id;

    public int PayloadCapacity => _byteArray!.capacity;
}

/// <summary>A writer that forgot its socket id.</summary>
public sealed class NamelessPacket : PackageWriterBase
{
}

/// <summary>The byte buffer, the packet frame and the JSON converter. The byte-order flags are process-wide, hence the collection.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class FrameWriterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so a case that turned
    /// a flag on cannot change the byte order seen by the next one.
    /// </summary>
    public void Dispose()
    {
        ByteBuffer.ServerIsLittleEndian = false;
        PackageWriterBase.serverIsLittleEndian = false;
    }

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// The length counts the two id bytes and the payload but not itself: an int gives 2 + 4 = 6,
    /// and ushort, bool and double give 2 + 2 + 1 + 8 = 13, or 000D. Id 258 is 0x0102, so a swapped
    /// header shows in both of its fields. The third and fourth rows show that each flag leaves the
    /// other part of the frame alone.
    /// </summary>
    public static TheoryData<string, int, bool, bool, string> Frames => new()
    {
        // payload, socket id, little-endian header, little-endian payload, frame
        { "", 7, false, false, "00020007" },
        { "int 1", 258, false, false, "0006010200000001" },
        { "int 1", 258, true, false, "0600020100000001" },
        { "int 1", 258, false, true, "0006010201000000" },
        { "ushort 513, bool, double 1", 1, false, false, "000D0001" + "0201" + "01" + "3FF0000000000000" },
        { "utf '', utf0 'abc'", 2, false, false, "00080002" + "0000" + "61626300" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_is_the_length_of_socket_id_and_payload_then_the_socket_id_then_the_payload(string payload, int id, bool headerLittle, bool payloadLittle, string frame)
    {
        PackageWriterBase.serverIsLittleEndian = headerLittle;
        ByteBuffer.ServerIsLittleEndian = payloadLittle;
        var writer = ClassObjPool<TestPacket>.Get();
        writer.Id = id;
        // The empty payload matches no case, which leaves the writer untouched and its frame as
        // the four header bytes.
        switch (payload)
        {
            case "int 1": writer.WriteInt(1); break;
            case "ushort 513, bool, double 1": writer.WriteUShort(513); writer.WriteBool(true); writer.WriteDouble(1); break;
            case "utf '', utf0 'abc'": writer.WriteUTF(""); writer.WriteUTF0("abc"); break;
        }

        Assert.Equal(frame, Hex(writer.SendBytes));
        // Read a second time because building the frame must neither consume the payload nor add
        // another header.
        Assert.Equal(frame, Hex(writer.SendBytes));
        // FrameLength includes the four header bytes, so an array of that size takes the whole
        // frame.
        var copy = new byte[writer.FrameLength];
        Assert.Equal(copy.Length, writer.CopyFrameTo(copy));
        Assert.Equal(frame, Hex(copy));
        writer.Release();
    }

    /// <summary>
    /// A length prefix counts encoded bytes, not characters: é is one character but gives 0002 in
    /// UTF-8 and 0001 in Latin-1. WriteMutiBytes and WriteUTFBytes add no prefix. UTF-16 "A" is
    /// 4100 because the encoding itself puts the low byte first.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "bool true, bool false", "0100" },
        { "ubyte 255, byte -1", "FFFF" },
        { "utf é", "0002C3A9" },
        { "muti latin1 é", "0001E9" },
        { "mutibytes utf16 A", "4100" },
        { "utfbytes ab", "6162" },
        { "float 1, short -2, uint max, long -1, ulong 1", "3F800000" + "FFFE" + "FFFFFFFF" + "FFFFFFFFFFFFFFFF" + "0000000000000001" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Each_field_writer_appends_its_encoding(string fields, string payload)
    {
        var writer = ClassObjPool<TestPacket>.Get();
        switch (fields)
        {
            case "bool true, bool false": writer.WriteBool(true); writer.WriteBool(false); break;
            case "ubyte 255, byte -1": writer.WriteUByte(255); writer.WriteByte(-1); break;
            case "utf é": writer.WriteUTF("é"); break;
            case "muti latin1 é": writer.WriteMutiString("é", Encoding.Latin1); break;
            case "mutibytes utf16 A": writer.WriteMutiBytes("A", Encoding.Unicode); break;
            case "utfbytes ab": writer.WriteUTFBytes("ab"); break;
            // The long numeric row lands here, and so would a new row whose text has no case of
            // its own.
            default: writer.WriteFlout(1); writer.WriteShort(-2); writer.WriteUInt(uint.MaxValue); writer.WriteLong(-1); writer.WriteULong(1); break;
        }

        // Skips the length and the socket id, two bytes each, so the id left in a pooled writer
        // does not matter.
        Assert.Equal(payload, Hex(writer.SendBytes[4..]));
        writer.Release();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_typed_value_reads_back_as_written_in_either_byte_order(bool littleEndian)
    {
        ByteBuffer.ServerIsLittleEndian = littleEndian;
        // The values below take 48 bytes, so the buffer has to grow several times while they are
        // written, and the content must survive each move.
        var buffer = ByteBuffer.Allocate(4);
        buffer.WriteByte(200);
        buffer.WriteSByte(-100);
        buffer.WriteShort(-30000);
        buffer.WriteUshort(60000);
        buffer.WriteInt(int.MinValue);
        buffer.WriteUint(4_000_000_000);
        buffer.WriteLong(long.MinValue + 1);
        buffer.WriteUlong(ulong.MaxValue - 1);
        buffer.WriteFloat(1.25f);
        buffer.WriteDouble(-2.5e300);
        buffer.WriteString("héllo", Encoding.UTF8);

        // Tuple elements are evaluated left to right, so the reads run in the order of the writes.
        // ReadString takes a byte count: the five characters of "héllo" are six bytes in UTF-8.
        Assert.Equal(
            (200, -100, -30000, 60000, int.MinValue, 4_000_000_000u, long.MinValue + 1, ulong.MaxValue - 1, 1.25f, -2.5e300, "héllo"),
            ((int)buffer.ReadByte(), (int)buffer.ReadSByte(), (int)buffer.ReadShort(), (int)buffer.ReadUshort(), buffer.ReadInt(), buffer.ReadUint(),
                buffer.ReadLong(), buffer.ReadUlong(), buffer.ReadFloat(), buffer.ReadDouble(), buffer.ReadString(6, Encoding.UTF8)));
        Assert.Equal(0, buffer.ReadableBytes());
        // The round trip would also succeed if reads and writes both ignored the flag, so the raw
        // bytes of one value are checked too.
        Assert.Equal(littleEndian ? "3412" : "1234", Hex(WrittenShort(0x1234)));
    }

    private static byte[] WrittenShort(short value)
    {
        var buffer = ByteBuffer.Allocate(2);
        buffer.WriteShort(value);
        return buffer.ToArray();
    }

    /// <summary>
    /// 1025 bytes fit into twice 1024, so the storage becomes 2048. 5000 do not, so the need is
    /// rounded up to 8192 and doubled to 16384. A write that fills the storage exactly does not
    /// grow it.
    /// </summary>
    [Theory]
    [InlineData(1024, 1025, 2048)]
    [InlineData(1024, 5000, 16384)]
    [InlineData(1024, 1024, 1024)]
    [InlineData(2, 3, 4)]
    [InlineData(0, 1, 4)]
    public void Storage_grows_to_twice_its_rounded_size_or_twice_the_rounded_need(int capacity, int needed, int grown)
    {
        var buffer = ByteBuffer.Allocate(capacity);
        buffer.WriteBytes(new byte[needed]);

        Assert.Equal((grown, grown), (buffer.capacity, buffer.Buffer.Length));
        Assert.Equal(needed, buffer.ReadableBytes());
    }

    [Fact]
    public void A_writer_that_receives_1500_payload_bytes_ends_with_2048_bytes_of_storage_and_starts_empty_when_taken_again()
    {
        var writer = ClassObjPool<TestPacket>.Get();
        writer.WriteBytes(new byte[1500]);
        Assert.Equal(2048, writer.PayloadCapacity);
        writer.Release();

        var again = ClassObjPool<TestPacket>.Get();

        // Being the same instance, it shows that the 1500 bytes were cleared on the way through
        // the pool; four bytes are a bare header.
        Assert.Same(writer, again);
        Assert.Equal(4, again.SendBytes.Length);
        again.Release();
    }

    /// <summary>
    /// At the limit the length field reads FFFF, or 65535. Two of those bytes are the id, which
    /// leaves 65533 for the payload.
    /// </summary>
    [Theory]
    [InlineData(PackageWriterBase.MaxPayloadBytes, true)]
    [InlineData(PackageWriterBase.MaxPayloadBytes + 1, false)]
    public void A_payload_the_length_field_cannot_describe_is_refused(int payload, bool fits)
    {
        var writer = new TestPacket();
        // The oversized write itself is accepted; the refusal comes when the frame is requested.
        writer.WriteBytes(new byte[payload]);

        if (fits) Assert.Equal("FFFF", Hex(writer.SendBytes[..2]));
        else Assert.Contains("does not fit a frame", Assert.Throws<InvalidOperationException>(() => writer.SendBytes).Message);
    }

    [Fact]
    public void A_text_longer_than_its_16_bit_length_is_refused_and_writes_nothing()
    {
        var writer = new TestPacket();
        writer.WriteUTF(new string('a', ushort.MaxValue));

        // 32768 times é is 65536 bytes in UTF-8, one more than a 16-bit length can hold, although
        // the character count would fit.
        var error = Assert.Throws<ArgumentException>(() => writer.WriteMutiString(new string('é', 32768), Encoding.UTF8));

        Assert.Contains("65535", error.Message);
        // Header, length prefix and the first text: the refused text left not even its prefix
        // behind. FrameLength still answers for a payload that is too large to be framed.
        Assert.Equal(4 + 2 + ushort.MaxValue, writer.FrameLength);
    }

    [Fact]
    public void A_writer_without_a_socket_id_cannot_frame()
    {
        Assert.Throws<NotSupportedException>(() => new NamelessPacket().SendBytes);
        // 70000 is above 65535, the largest id that two bytes can hold.
        Assert.Throws<InvalidOperationException>(() => new TestPacket { Id = 70000 }.SendBytes);
    }

    [Fact]
    public void DiscardReadBytes_moves_the_content_and_both_marks_to_the_front()
    {
        var buffer = ByteBuffer.Allocate(16);
        buffer.WriteBytes([0, 1, 2, 3, 4, 5, 6, 7, 8, 9]);
        buffer.MarkReaderIndex();
        buffer.ReadBytes(new byte[4], 0, 4);
        // Replaces the mark set at 0, so the mark stands at 4, level with the reader.
        buffer.MarkReaderIndex();
        buffer.SetReaderIndex(4);

        buffer.DiscardReadBytes();

        // The four discarded bytes also come off the capacity: 16 becomes 12, with six unread
        // bytes at the front.
        Assert.Equal((0, 6, 12), (buffer.readInex, buffer.ReadableBytes(), buffer.capacity));
        buffer.ResetReaderIndex();
        Assert.Equal(4, buffer.ReadByte());
        buffer.MarkWriterIndex();
        buffer.WriteByte(99);
        buffer.ResetWriterIndex();
        // The write mark was taken at 6, so the reset drops the 99: one byte read and five
        // readable.
        Assert.Equal(6, buffer.ReadableBytes() + buffer.readInex);
    }

    [Fact]
    public void DiscardReadBytes_keeps_a_read_mark_on_a_discarded_byte_at_the_front_and_a_write_mark_where_it_points()
    {
        var buffer = ByteBuffer.Allocate(16);
        buffer.WriteBytes([0, 1, 2, 3, 4, 5, 6]);
        buffer.MarkWriterIndex();
        buffer.WriteBytes([7, 8, 9]);
        buffer.MarkReaderIndex();
        buffer.ReadBytes(new byte[4], 0, 4);

        // The read mark at 0 would move to -4 and is held at 0, while the write mark at 7 moves to
        // 3.
        buffer.DiscardReadBytes();
        buffer.ResetReaderIndex();
        Assert.Equal(4, buffer.ReadByte());
        buffer.ResetWriterIndex();

        // ToArray starts at the front of the storage, not at the reader, so the 4 that was just
        // read is still included.
        Assert.Equal(new byte[] { 4, 5, 6 }, buffer.ToArray());
    }

    [Fact]
    public void The_end_position_form_of_WriteBytes_and_the_copy_of_another_buffer()
    {
        var buffer = ByteBuffer.Allocate(8);
        buffer.WriteBytes([1, 2, 3, 4, 5], 1, 3);
        // The third argument is an end position, not a count: 1 to 3 above copies the bytes 2 and
        // 3, and an end before the start copies nothing.
        buffer.WriteBytes([9, 9], 2, 1);
        var other = ByteBuffer.Allocate(4);
        other.WriteBytes([7, 8]);
        other.ReadByte();
        buffer.Write(other);
        other.ReadByte();
        buffer.Write(other);

        // The 7 had been read before the first copy and is still carried over; the two copies
        // together add 7 and 8 once.
        Assert.Equal("02030708", Hex(buffer.ToArray()));
    }

    [Fact]
    public void A_read_past_the_storage_fails_and_leaves_the_position()
    {
        var buffer = ByteBuffer.Allocate(4);
        buffer.WriteShort(1);
        buffer.ReadShort();
        // Reads past the two written bytes but inside the storage of four, which is allowed; the
        // next read leaves the storage and fails.
        buffer.ReadShort();

        Assert.ThrowsAny<Exception>(() => buffer.ReadInt());
        Assert.Equal(4, buffer.readInex);
    }

    public static TheoryData<string, string, object?> Tags => new()
    {
        { "byte|a", "-5", (sbyte)-5 },
        { "ubyte|a", "250", (byte)250 },
        { "short", "-300", (short)-300 },
        { "ushort|port", "65535", (ushort)65535 },
        { "int|a", "-70000", -70000 },
        { "uint|a", "4000000000", 4_000_000_000u },
        { "long|a", "-9000000000", -9_000_000_000L },
        { "ulong|a", "18446744073709551615", ulong.MaxValue },
        { "float|a", "1.5", 1.5f },
        { "double|a", "2.25", 2.25 },
        { "string|a", "\"text\"", "text" },
        { "bool|a", "true", true },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void WriteStruct_converts_a_node_by_the_tag_before_the_bar(string key, string json, object? expected)
    {
        // The last argument is true where the value is a JSON node and false where it is a plain
        // number or string, as in the next test.
        var value = JsonSocketWriter.GetSingleInstance().WriteStruct(key, JsonNode.Parse(json), true);

        Assert.Equal(expected, value);
        Assert.Equal(expected!.GetType(), value!.GetType());
    }

    [Fact]
    public void WriteStruct_refuses_a_value_outside_its_range_and_passes_an_unknown_tag_through()
    {
        var writer = JsonSocketWriter.GetSingleInstance();
        var node = JsonNode.Parse("70000");

        // The conversion is checked: without that, 70000 would wrap round to 4464 and go out as a
        // wrong port.
        Assert.Throws<OverflowException>(() => writer.WriteStruct("ushort|port", node, true));
        Assert.Throws<OverflowException>(() => writer.WriteStruct("ubyte", 256, false));
        Assert.Same(node, writer.WriteStruct("vector|x", node, true));
        Assert.Equal((ushort)80, writer.WriteStruct("ushort|port", "80", false));
        Assert.Equal(1.5f, writer.WriteStruct("float", "1.5", false));
    }

    [Fact]
    public void Write_gives_the_typed_members_in_order_and_refuses_an_array_member()
    {
        var writer = JsonSocketWriter.GetSingleInstance();

        // The result holds the converted values alone, in member order; the tags and names are
        // dropped.
        Assert.Equal([(byte)1, "name", true], writer.Write(JsonNode.Parse("""{ "ubyte|kind": 1, "string|who": "name", "bool|ok": true }"""))!);
        Assert.Null(writer.Write(null));
        Assert.Contains("\"int|ids\" is an array", Assert.Throws<NotSupportedException>(() => writer.Write(JsonNode.Parse("""{ "int|ids": [1, 2] }"""))).Message);
    }
}
