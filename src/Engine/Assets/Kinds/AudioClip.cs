using System.Buffers.Binary;

namespace scenelib;

/// <summary>
/// An encoded sound (WAV, Ogg Vorbis or MP3). Decoding and playback belong to the audio system; the clip only
/// keeps the bytes, their format and the duration where the header tells it.
/// </summary>
public sealed partial class AudioClip : Object
{
    public AudioClip(string name, byte[] encodedData)
    {
        Name = name;
        EncodedData = encodedData ?? throw new ArgumentNullException(nameof(encodedData));
        Format = DetectFormat(encodedData);
        if (Format == AudioFormat.Wav) Length = WavLength(encodedData);
    }

    public byte[] EncodedData { get; }

    public AudioFormat Format { get; }

    /// <summary>Duration in seconds: read from a WAV header at once; for compressed formats the decoder sets it.</summary>
    public float Length { get; internal set; }

    public static AudioFormat DetectFormat(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 12 && data.StartsWith("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8)) return AudioFormat.Wav;
        if (data.StartsWith("OggS"u8)) return AudioFormat.Ogg;
        if (data.StartsWith("ID3"u8) || (data.Length >= 2 && data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)) return AudioFormat.Mp3;
        return AudioFormat.Unknown;
    }

    /// <summary>Seconds of a PCM WAV file from its "fmt " and "data" chunks; 0 when they cannot be found.</summary>
    private static float WavLength(ReadOnlySpan<byte> data)
    {
        int byteRate = 0;
        for (int pos = 12; pos + 8 <= data.Length;)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            if (id.SequenceEqual("fmt "u8) && pos + 20 <= data.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 16, 4));
            else if (id.SequenceEqual("data"u8))
            {
                long available = Math.Min(size, data.Length - pos - 8L);
                return byteRate > 0 ? (float)((double)available / byteRate) : 0f;
            }
            long next = pos + 8L + size + (size & 1);
            if (next > int.MaxValue) break;
            pos = (int)next;
        }
        return 0f;
    }
}
