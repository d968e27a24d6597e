using System.Buffers.Binary;
using scenelib;

namespace Engine.Tests.Audio;

/// <summary>Clips for audio tests: generated WAV tones, and small Ogg and MP3 files kept beside the tests.</summary>
public static class TestClips
{
    /// <summary>A 16-bit mono PCM WAV of a 440 Hz tone.</summary>
    public static byte[] Wav(float seconds, int sampleRate = 8000)
    {
        int samples = (int)(seconds * sampleRate);
        var bytes = new byte[44 + samples * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples * 2);
        for (int i = 0; i < samples; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(8000 * MathF.Sin(i * 2 * MathF.PI * 440 / sampleRate)));
        return bytes;
    }

    public static AudioClip WavClip(string name, float seconds) => new(name, Wav(seconds));

    /// <summary>A file of Audio/Samples, found from the test binaries up to the source tree.</summary>
    public static byte[] Sample(string fileName)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "Audio", "Samples", fileName);
            if (File.Exists(path)) return File.ReadAllBytes(path);
            path = Path.Combine(dir.FullName, "tests", "Engine.Tests", "Audio", "Samples", fileName);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new FileNotFoundException("Test sample not found", fileName);
    }
}
