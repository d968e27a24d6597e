using scenelib;

namespace Engine.Tests.Audio;

public class AudioDeviceSmokeTests
{
    [Fact]
    public void The_default_device_plays_a_generated_wav_and_stops_it()
    {
        using var f = new AudioFixture();
        var device = AudioOutput.OpenDefault();
        Assert.Contains(device.Name, new[] { "raylib", "silent" });
        var source = f.Source();
        source.Clip = new AudioClip("tone", TestClips.Wav(2f, 22050));
        source.Time = 1f;
        source.Play();
        f.Time.Frames(5);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.9f, 1.9f);
        var second = f.Source("second");
        second.Clip = source.Clip;
        second.PanStereo = -1f;
        second.Play();
        f.Time.Frames(2);
        Assert.True(second.IsPlaying && source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Object.DestroyImmediate(source.SceneObject);
    }
}
