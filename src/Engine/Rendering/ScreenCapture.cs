namespace scenelib.Rendering;

/// <summary>Saves what a device has drawn this frame as a PNG file.</summary>
public static class ScreenCapture
{
    /// <summary>Call between the draw stage and present, for example from an end-of-frame routine.</summary>
    public static void SavePng(IRenderDevice device, string path)
    {
        var pixels = device.CaptureFrame(out var width, out var height);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, PngEncoder.Encode(pixels, width, height));
    }
}
