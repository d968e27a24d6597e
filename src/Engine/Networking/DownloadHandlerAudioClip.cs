namespace scenelib;

/// <summary>Makes an <see cref="scenelib.AudioClip"/> of the response body on completion (WAV, Ogg Vorbis or MP3).</summary>
public sealed class DownloadHandlerAudioClip : DownloadHandler
{
    /// <param name="url">The clip's address; its last path segment names the clip.</param>
    /// <param name="audioType">The expected encoding; <see cref="AudioFormat.Unknown"/> takes whatever the bytes are.</param>
    public DownloadHandlerAudioClip(string url, AudioFormat audioType)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        AudioType = Enum.IsDefined(audioType) ? audioType : throw new ArgumentOutOfRangeException(nameof(audioType), audioType, "not an audio type");
    }

    public string Url { get; }

    public AudioFormat AudioType { get; }

    public AudioClip? AudioClip { get; private set; }

    public static AudioClip? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerAudioClip)?.AudioClip;

    private protected override string? Finish(bool succeeded)
    {
        if (!succeeded) return null;
        var found = scenelib.AudioClip.DetectFormat(Data);
        if (found == AudioFormat.Unknown || (AudioType != AudioFormat.Unknown && found != AudioType))
            return $"downloaded sound from \"{LogAddress.Of(Url)}\" is not {(AudioType == AudioFormat.Unknown ? "WAV, Ogg or MP3" : AudioType.ToString())}";
        var clip = new AudioClip(ClipName(), Data);
        if (!AudioDecoding.IsPlayable(clip))
        {
            Object.DestroyImmediate(clip);
            return $"downloaded sound from \"{LogAddress.Of(Url)}\" does not decode";
        }
        AudioClip = clip;
        return null;
    }

    private string ClipName() =>
        Uri.TryCreate(Url, UriKind.Absolute, out var uri) ? Path.GetFileNameWithoutExtension(uri.AbsolutePath) : "";
}
