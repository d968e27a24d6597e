namespace scenelib;

/// <summary>The playback of one clip by an <see cref="Animation"/>: its time, speed, wrap mode and whether it plays.</summary>
public sealed class AnimationState : TrackedReference
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; set; }

    /// <summary>Multiplies the time the state advances by; below 0 plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Whether the state is playing.</summary>
    public bool Enabled { get; set; }

    public float Weight { get; set; } = 1f;

    public float Length => Clip.Length;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    internal WrapMode EffectiveWrap => WrapMode != WrapMode.Default ? WrapMode : Clip.Loop ? WrapMode.Loop : WrapMode.Once;

    /// <summary>Where in the clip to sample for the current time.</summary>
    internal float SampleTime
    {
        get
        {
            float length = Length;
            if (length <= 0) return 0f;
            switch (EffectiveWrap)
            {
                case WrapMode.Loop:
                    float t = Time % length;
                    return t < 0 ? t + length : t;
                case WrapMode.PingPong:
                    float p = Math.Abs(Time) % (2 * length);
                    return p > length ? 2 * length - p : p;
                default:
                    return Math.Clamp(Time, 0f, length);
            }
        }
    }
}
