namespace scenelib;

/// <summary>Time of the current world: scaled and unscaled frame deltas, time scale, fixed step and counters.</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    /// <summary>Seconds of scaled time since the last frame (the fixed step inside fixed-step hooks).</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = value; }
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float TimeSinceStart => (float)State.TimeSinceStart;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static float FixedTime => (float)State.FixedTime;
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;
    public static int FrameCount => State.FrameCount;
}
