using scenelib.Rendering;

namespace scenelib;

/// <summary>
/// An RGBA32 image kept in memory (rows top to bottom, as decoded) and uploaded to a render device on demand.
/// The texture owns its device copy: <see cref="Upload"/> creates or refreshes it, destruction deletes it.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[] _pixels;
    private IRenderDevice? _device;
    private TextureId _deviceTexture;
    private int _uploadedVersion = -1;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} is not positive");
        Width = width;
        Height = height;
        _pixels = new byte[checked(width * height * 4)];
    }

    internal Texture2D(string name, int width, int height, byte[] rgba32)
    {
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba32;
    }

    /// <summary>Bumped by <see cref="Apply"/> and <see cref="LoadImage"/>, so the device copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, RGBA32, rows top to bottom.</summary>
    public ReadOnlySpan<byte> RawPixels => _pixels;

    /// <summary>The pixel at (x, y), counting y up from the bottom row.</summary>
    public Color32 GetPixel(int x, int y)
    {
        int i = PixelIndex(x, y);
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 color)
    {
        int i = PixelIndex(x, y);
        _pixels[i] = color.R; _pixels[i + 1] = color.G; _pixels[i + 2] = color.B; _pixels[i + 3] = color.A;
    }

    /// <summary>Replaces every pixel (RGBA32, rows top to bottom); call <see cref="Apply"/> to publish.</summary>
    public void SetRawPixels(ReadOnlySpan<byte> rgba32)
    {
        if (rgba32.Length != _pixels.Length)
            throw new ArgumentException($"expected {_pixels.Length} bytes for {Width}x{Height}, got {rgba32.Length}", nameof(rgba32));
        rgba32.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded PNG or JPG. A bad or oversized image leaves the texture as it was.</summary>
    public bool LoadImage(byte[] data)
    {
        var image = ImageDecoder.Decode(data, AssetBundle.Limits, out var reason);
        if (image == null)
        {
            Log.Error($"Texture \"{Name}\" could not load an image: {reason}");
            return false;
        }
        Width = image.Width;
        Height = image.Height;
        _pixels = image.Data;
        Version++;
        return true;
    }

    /// <summary>The device copy of the current pixels, created or refreshed when needed.</summary>
    public TextureId Upload(IRenderDevice device)
    {
        if (!IsAlive) throw new InvalidOperationException($"texture \"{Name}\" has been destroyed");
        if (!ReferenceEquals(device, _device))
        {
            ReleaseDeviceTexture();
            _device = device;
        }
        if (_uploadedVersion < 0) _deviceTexture = device.CreateTexture(Width, Height, _pixels);
        else if (_uploadedVersion != Version)
        {
            // The size may have changed with LoadImage, so the device copy is made anew.
            device.DeleteTexture(_deviceTexture);
            _deviceTexture = device.CreateTexture(Width, Height, _pixels);
        }
        _uploadedVersion = Version;
        return _deviceTexture;
    }

    protected internal override void OnDestroyed() => ReleaseDeviceTexture();

    private void ReleaseDeviceTexture()
    {
        if (_device != null && _uploadedVersion >= 0) _device.DeleteTexture(_deviceTexture);
        _device = null;
        _uploadedVersion = -1;
    }

    private int PixelIndex(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        return ((Height - 1 - y) * Width + x) * 4;
    }
}
