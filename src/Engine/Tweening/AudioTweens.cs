using scenelib;

namespace Stagecraft.Tweening;

/// <summary>Tweens of an audio source; the source is their target.</summary>
public static class AudioTweens
{
    public static Tweener<float> VolumeTo(this AudioSource source, float end, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, end, duration).SetTarget(source);

    public static Tweener<float> PitchTo(this AudioSource source, float end, float duration) =>
        Tweens.To(() => source.Pitch, v => source.Pitch = v, end, duration).SetTarget(source);
}
