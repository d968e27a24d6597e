/*
 * Copies a clip's encoded bytes to native memory, opens a Raylib music stream over them and passes
 * playback commands to it. When the clip can't be opened, _valid stays false and playback calls do
 * nothing, so callers need no check. While playing, Update has to run regularly, since it refills
 * the stream's buffers and notices the end.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace scenelib;

/// <summary>
/// One clip streamed from memory through a Raylib music stream. The stream reads the encoded bytes while it plays, so
/// they are copied to native memory that lives exactly as long as the stream.
/// </summary>
internal sealed unsafe class RaylibVoice : IAudioVoice
{
    /// <summary>
    /// The list is the device's own, shared so that a disposed voice can take itself out of it.
    /// </summary>
    private readonly List<RaylibVoice> _owners;
    private readonly string _clipName;
    private byte* _data;
    private Music _music;
    private bool _valid;
    private bool _playing;
    private bool _paused;

    public RaylibVoice(AudioClip clip, List<RaylibVoice> owners)
    {
        _owners = owners;
        _clipName = clip.Name;
        string? type = clip.Format switch
        {
            AudioFormat.Wav => ".wav",
            AudioFormat.Ogg => ".ogg",
            AudioFormat.Mp3 => ".mp3",
            _ => null,
        };
        if (type == null || clip.EncodedData.Length == 0 || !AudioDecoding.IsPlayable(clip))
        {
            Log.Warning($"Audio: clip \"{clip.Name}\" is not a playable WAV, Ogg or MP3 file; it stays silent.");
            return;
        }
        int size = clip.EncodedData.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)size);
        clip.EncodedData.AsSpan().CopyTo(new Span<byte>(_data, size));
        // The native loader reads a zero-terminated string, and GetBytes adds no terminator, hence
        // the appended zero.
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        fixed (byte* t = typeBytes) _music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, _data, size);
        _valid = Raylib.IsMusicValid(_music);
        if (!_valid)
        {
            Log.Warning($"Audio: clip \"{clip.Name}\" could not be opened for playback; it stays silent.");
            Free();
        }
        else _music.Looping = false;
    }

    public bool IsPlaying => _valid && _playing && !_paused;

    public bool IsPaused => _valid && _paused;

    public float Time
    {
        get => _valid ? Raylib.GetMusicTimePlayed(_music) : 0f;
        set { if (_valid) Raylib.SeekMusicStream(_music, Math.Clamp(value, 0f, Raylib.GetMusicTimeLength(_music))); }
    }

    public float Volume { set { if (_valid) Raylib.SetMusicVolume(_music, Math.Clamp(value, 0f, 1f)); } }

    public float Pitch { set { if (_valid) Raylib.SetMusicPitch(_music, value); } }

    // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    public float Pan { set { if (_valid) Raylib.SetMusicPan(_music, (1f - Math.Clamp(value, -1f, 1f)) / 2f); } }

    /// <summary>
    /// Looping is a field of the managed struct, which is handed over on each call, so a change
    /// takes effect at the next Update.
    /// </summary>
    public bool Loop { set => _music.Looping = value; }

    public void Play()
    {
        if (!_valid) return;
        // A paused stream is resumed where it stood and a stopped one is started; on a stream
        // already playing, neither call is made.
        if (_paused) Raylib.ResumeMusicStream(_music);
        else if (!_playing) Raylib.PlayMusicStream(_music);
        _playing = true;
        _paused = false;
    }

    public void Stop()
    {
        if (!_valid) return;
        Raylib.StopMusicStream(_music);
        _playing = _paused = false;
    }

    public void Pause()
    {
        if (!_valid || !_playing) return;
        Raylib.PauseMusicStream(_music);
        _paused = true;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!_valid || !_playing || _paused) return;
        Raylib.UpdateMusicStream(_music);
        // A stream that ran out has stopped by itself; clearing the flag lets the next Play start
        // it again.
        if (!Raylib.IsMusicStreamPlaying(_music)) _playing = false;
    }

    public void Dispose()
    {
        // Removal comes before the validity check so that voices that never opened leave the list
        // too.
        _owners.Remove(this);
        if (!_valid) return;
        _valid = false;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        // The bytes go last, because the stream reads from them until it is unloaded.
        Free();
    }

    private void Free()
    {
        if (_data == null) return;
        NativeMemory.Free(_data);
        _data = null;
    }

    public override string ToString() => $"voice of {_clipName}";
}
