namespace scenelib;

/// <summary>The clock values of one world, advanced by its loop.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeSinceStart { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double RealtimeSinceStartup { get; internal set; }
    public int FrameCount { get; internal set; }
    /// <summary>True while fixed-step hooks run, so the delta time reads the fixed step there.</summary>
    internal bool InFixedStep { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number >= 0.");
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a finite number > 0.");
    }

    /// <summary>Longest frame time counted, so a stall does not flood the frame with fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
