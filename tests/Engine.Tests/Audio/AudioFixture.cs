using scenelib;
using Engine.Tests.Tweening;

namespace Engine.Tests.Audio;

/// <summary>A world on the fake clock with the recording audio device in place; puts a silent device back after.</summary>
public sealed class AudioFixture : IDisposable
{
    public readonly TweenFixture Time = new();
    public readonly RecordingAudioDevice Device = new();

    public AudioFixture() => AudioOutput.Use(Device);

    public AudioSource Source(string name = "speaker") => new SceneObject(name).AddComponent<AudioSource>();

    public void Dispose() => AudioOutput.Use(new SilentAudioDevice());
}
