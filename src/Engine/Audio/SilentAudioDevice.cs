namespace scenelib;

/// <summary>The device used when there is no sound card: sources run through their clips in silence.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public string Name => "silent";

    public IAudioVoice CreateVoice(AudioClip clip) => new SimulatedVoice(clip ?? throw new ArgumentNullException(nameof(clip)));

    public void Dispose() { }
}
