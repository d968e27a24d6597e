namespace scenelib;

/// <summary>The encoding of an audio clip's bytes, told by their first bytes.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mp3,
}
