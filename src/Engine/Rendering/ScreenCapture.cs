namespace scenelib.Rendering;

/// <summary>Saves or reads back what a device has drawn this frame.</summary>
public static class ScreenCapture
{
    /// <summary>The device of the running host, set when the host is made; end-of-frame routines read the frame from it.</summary>
    internal static IRenderDevice? Current { get; set; }

    /// <summary>Call between the draw stage and present, for example from an end-of-frame routine.</summary>
    public static void SavePng(IRenderDevice device, string path)
    {
        var pixels = device.CaptureFrame(out var width, out var height);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, PngEncoder.Encode(pixels, width, height));
    }

    /// <summary>
    /// A rectangle of this frame (origin bottom left, y up) as RGBA32, rows top to bottom. Call from an end-of-frame
    /// routine; a rectangle that leaves the screen is refused.
    /// </summary>
    public static byte[] ReadPixels(RectInt rect)
    {
        var device = Current ?? throw new InvalidOperationException("no host is running: there is no frame to read");
        var frame = device.CaptureFrame(out var width, out var height);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > width || rect.YMax > height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"rectangle {rect} is not inside the {width}x{height} screen");
        var pixels = new byte[rect.Width * rect.Height * 4];
        int stride = rect.Width * 4;
        for (int row = 0; row < rect.Height; row++)
        {
            // Row 0 of the result is the rectangle's top row, which is frame row (height - YMax) counting from the top.
            int frameRow = height - rect.YMax + row;
            frame.AsSpan((frameRow * width + rect.X) * 4, stride).CopyTo(pixels.AsSpan(row * stride));
        }
        return pixels;
    }
}
