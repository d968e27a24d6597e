using NLayer;
using NVorbis;

namespace scenelib;

/// <summary>
/// Reads compressed clips with managed decoders: their length, and whether they decode at all, before any bytes reach
/// native code.
/// </summary>
internal static class AudioDecoding
{
    /// <summary>Sets the length of an Ogg or MP3 clip (WAV clips know theirs from the header); false when it does not decode.</summary>
    public static bool Measure(AudioClip clip)
    {
        try
        {
            switch (clip.Format)
            {
                case AudioFormat.Wav:
                    return clip.Length > 0;
                case AudioFormat.Ogg:
                {
                    using var reader = new VorbisReader(new MemoryStream(clip.EncodedData, writable: false), closeOnDispose: true);
                    clip.Length = (float)reader.TotalTime.TotalSeconds;
                    return reader.SampleRate > 0 && reader.Channels > 0;
                }
                case AudioFormat.Mp3:
                {
                    using var file = new MpegFile(new MemoryStream(clip.EncodedData, writable: false));
                    clip.Length = (float)file.Duration.TotalSeconds;
                    return file.SampleRate > 0 && clip.Length > 0;
                }
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Audio: clip \"{clip.Name}\" does not decode: {e.Message}");
            return false;
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioClip, object> Checked = new();

    /// <summary>Measures a clip once; the answer is kept with the clip.</summary>
    public static bool IsPlayable(AudioClip clip)
    {
        if (Checked.TryGetValue(clip, out var known)) return (bool)known;
        bool ok = Measure(clip);
        Checked.AddOrUpdate(clip, ok);
        return ok;
    }
}
