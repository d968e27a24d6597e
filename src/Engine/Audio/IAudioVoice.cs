namespace scenelib;

/// <summary>One source's playback of one clip.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts from the current position (0 after a stop), or resumes after a pause.</summary>
    void Play();

    /// <summary>Stops and goes back to the start.</summary>
    void Stop();

    void Pause();

    /// <summary>Playing and not paused.</summary>
    bool IsPlaying { get; }

    /// <summary>Paused part way; <see cref="Play"/> resumes from there.</summary>
    bool IsPaused { get; }

    /// <summary>Playback position in seconds.</summary>
    float Time { get; set; }

    float Volume { set; }

    float Pitch { set; }

    /// <summary>Stereo position from -1 (left) to 1 (right).</summary>
    float Pan { set; }

    bool Loop { set; }

    /// <summary>Runs once a frame with the real time passed (streams refill, simulated voices move on).</summary>
    void Update(float unscaledDeltaTime);
}
