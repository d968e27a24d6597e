using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Framework.Network;
using Framework.Pool;

namespace Benchmarks.Network;

/// <summary>
/// Encoding 100,000 frames of a small packet (an int, a long, a bool and a short UTF-8 text) into a reused send
/// buffer: through a pooled packet writer, against the same bytes written by hand with BinaryPrimitives as the
/// baseline. Goal: no allocation per frame once the pool and the writer's storage are warm.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameWriterBenchmarks
{
    private const int FrameCount = 100_000;
    private const string Name = "player-42";

    private readonly byte[] _send = new byte[256];

    public sealed class MovePacket : PackageWriterBase
    {
        public override int socketID => 1001;
    }

    [GlobalSetup]
    public void Setup() => ClassObjPool<MovePacket>.Get().Release();

    [Benchmark(Baseline = true)]
    public int HandWritten()
    {
        int total = 0;
        for (int i = 0; i < FrameCount; i++)
        {
            var frame = _send.AsSpan();
            int textBytes = Encoding.UTF8.GetBytes(Name, frame[19..]);
            int payload = 4 + 8 + 1 + 2 + textBytes;
            BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)(payload + 2));
            BinaryPrimitives.WriteUInt16BigEndian(frame[2..], 1001);
            BinaryPrimitives.WriteInt32BigEndian(frame[4..], i);
            BinaryPrimitives.WriteInt64BigEndian(frame[8..], i * 7L);
            frame[16] = 1;
            BinaryPrimitives.WriteUInt16BigEndian(frame[17..], (ushort)textBytes);
            total += payload + 4;
        }
        return total;
    }

    [Benchmark]
    public int PooledPacketWriter()
    {
        int total = 0;
        for (int i = 0; i < FrameCount; i++)
        {
            var packet = ClassObjPool<MovePacket>.Get();
            packet.WriteInt(i);
            packet.WriteLong(i * 7L);
            packet.WriteBool(true);
            packet.WriteUTF(Name);
            total += packet.CopyFrameTo(_send);
            packet.Release();
        }
        return total;
    }
}
