namespace scenelib;

/// <summary>
/// The process's audio device. Until the host opens one it is silent; <see cref="OpenDefault"/> tries the sound card
/// and falls back to silence, and tests put in a <see cref="RecordingAudioDevice"/>.
/// </summary>
public static class AudioOutput
{
    private static IAudioDevice _device = new SilentAudioDevice();

    public static IAudioDevice Device => _device;

    /// <summary>Opens the sound card, or the silent device when there is none; returns what was opened.</summary>
    public static IAudioDevice OpenDefault()
    {
        IAudioDevice device = RaylibAudioDevice.TryOpen() ?? (IAudioDevice)new SilentAudioDevice();
        if (device is SilentAudioDevice) Log.Info("Audio: no sound card; playing silently.");
        Use(device);
        return device;
    }

    /// <summary>Replaces the device; the previous one is closed. Sources made before keep their old voices until they replay.</summary>
    public static void Use(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var old = _device;
        _device = device;
        if (!ReferenceEquals(old, device)) old.Dispose();
    }
}
