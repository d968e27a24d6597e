using StbImageSharp;

namespace scenelib;

/// <summary>Decodes a PNG or JPG body into a readable <see cref="Texture2D"/>, within the bundle limits.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private ImageResult? _image;
    private string _reason = "";

    /// <summary>The decoded texture; null until completion, after a failure, or when the body was not an image.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The texture a completed texture request produced, or null.</summary>
    public static Texture2D? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerTexture)?.Texture;

    private protected override long MaxBytes => AssetBundle.Limits.MaxFileBytes;

    private protected override void Prepare() => _image = ImageDecoder.Decode(Data, AssetBundle.Limits, out _reason);

    private protected override string? Finish(bool succeeded)
    {
        if (!succeeded) return null;
        if (_image == null) return "downloaded image could not be decoded: " + _reason;
        Texture = new Texture2D("", _image.Width, _image.Height, _image.Data);
        return null;
    }
}
