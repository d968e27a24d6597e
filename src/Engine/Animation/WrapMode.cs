namespace scenelib;

/// <summary>What an animation does at the end of its clip.</summary>
public enum WrapMode
{
    /// <summary>The clip's own setting: loop when it loops, else once.</summary>
    Default = 0,
    /// <summary>Stops at the end (at the start when playing backwards) and goes back to the start.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last frame and keeps playing.</summary>
    ClampForever = 8,
}
