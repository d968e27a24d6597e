using StbImageSharp;

namespace scenelib;

/// <summary>PNG and JPG decoding to RGBA32 (rows top to bottom), refusing images larger than the limits.</summary>
internal static class ImageDecoder
{
    /// <summary>Reads only the image header; null with a reason when it is not a readable image or is too large.</summary>
    public static (int Width, int Height)? Probe(Stream stream, BundleLimits limits, out string reason)
    {
        ImageInfo? info;
        try { info = ImageInfo.FromStream(stream); }
        catch (Exception e) when (e is not OutOfMemoryException) { info = null; reason = "unreadable image: " + e.Message; return null; }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) { reason = "not a PNG or JPG image the decoder can take"; return null; }
        if (i.Width > limits.MaxImageWidth || i.Height > limits.MaxImageHeight)
        {
            reason = $"image of {i.Width}x{i.Height} exceeds the limit of {limits.MaxImageWidth}x{limits.MaxImageHeight}";
            return null;
        }
        reason = "";
        return (i.Width, i.Height);
    }

    public static ImageResult? Decode(byte[] data, BundleLimits limits, out string reason)
    {
        using (var header = new MemoryStream(data, writable: false))
            if (Probe(header, limits, out reason) == null) return null;
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            reason = "";
            return image;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = "undecodable image: " + e.Message;
            return null;
        }
    }
}
