namespace scenelib;

/// <summary>Where sound goes: the sound card, a silent stand-in, or a recording fake. Used on the main thread only.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A short name for logs ("raylib", "silent", "recording").</summary>
    string Name { get; }

    /// <summary>A player of one clip for one source; several voices may play the same clip at once.</summary>
    IAudioVoice CreateVoice(AudioClip clip);
}
