using Raylib_cs;

namespace scenelib;

/// <summary>The sound card through Raylib's audio device. Each voice streams its clip, so every voice can seek.</summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibVoice> _voices = new();
    private bool _closed;

    private RaylibAudioDevice() { }

    public string Name => "raylib";

    /// <summary>Opens the default output; null when there is no usable sound card (or no native library).</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (!SoundServerProbe.MayHaveOutput()) return null;
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("Audio: the native audio library could not be loaded: " + e.Message);
        }
        return null;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_closed) throw new ObjectDisposedException(nameof(RaylibAudioDevice));
        var voice = new RaylibVoice(clip, _voices);
        _voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var v in _voices.ToArray()) v.Dispose();
        Raylib.CloseAudioDevice();
    }
}
