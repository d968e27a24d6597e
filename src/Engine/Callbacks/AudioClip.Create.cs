using System.Buffers.Binary;

namespace scenelib;

public sealed partial class AudioClip
{
    /// <summary>Fills <paramref name="data"/> with the next samples (interleaved, -1..1).</summary>
    public delegate void PCMReaderCallback(float[] data);

    /// <summary>Told the sample frame the next read starts at.</summary>
    public delegate void PCMSetPositionCallback(int position);

    private const int ReadFrames = 4096;

    /// <summary>
    /// A clip of <paramref name="lengthSamples"/> sample frames whose sound comes from <paramref name="pcmreadercallback"/>
    /// (silence without one). The clip is read through the callbacks when it is made, from position 0, and plays like
    /// any other; a streamed clip is read the same way.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? pcmreadercallback = null, PCMSetPositionCallback? pcmsetpositioncallback = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"length of {lengthSamples} samples is not positive");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"{channels} channels: 1 to 8 are supported");
        if (frequency is < 1 or > 192000) throw new ArgumentOutOfRangeException(nameof(frequency), $"frequency {frequency} Hz is outside 1 to 192000");
        long total = (long)lengthSamples * channels;
        if (total * 2 + 44 > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "clip is too long to keep in memory");

        var wav = new byte[44 + total * 2];
        WriteHeader(wav, channels, frequency, (int)(total * 2));
        if (pcmreadercallback != null)
        {
            pcmsetpositioncallback?.Invoke(0);
            var buffer = new float[ReadFrames * channels];
            for (long done = 0; done < total;)
            {
                int count = (int)Math.Min(buffer.Length, total - done);
                var chunk = count == buffer.Length ? buffer : new float[count];
                Array.Clear(chunk);
                pcmreadercallback(chunk);
                for (int i = 0; i < count; i++)
                {
                    short sample = (short)Math.Round(Math.Clamp(chunk[i], -1f, 1f) * short.MaxValue);
                    BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(44 + (int)(done + i) * 2), sample);
                }
                done += count;
            }
        }
        return new AudioClip(name, wav) { Channels = channels, Frequency = frequency, Samples = lengthSamples };
    }

    /// <summary>Sample frames of a clip made by <see cref="Create"/>; 0 for decoded files.</summary>
    public int Samples { get; private init; }

    public int Channels { get; private init; }

    public int Frequency { get; private init; }

    private static void WriteHeader(Span<byte> wav, int channels, int frequency, int dataBytes)
    {
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(wav[8..]);
        "fmt "u8.CopyTo(wav[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(wav[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav[34..], 16);
        "data"u8.CopyTo(wav[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[40..], dataBytes);
    }
}
