using StbImageSharp;

namespace App.Tests;

/// <summary>A screenshot of a session, addressed in window pixels from the top-left corner as the session's points are.</summary>
internal sealed class Screenshot
{
    private readonly ImageResult _image;
    private readonly int _width;

    public Screenshot(string path, int width, int height)
    {
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (_image.Width, _image.Height));
        _width = width;
    }

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * _width + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    /// <summary>Pixels of the region that differ from <paramref name="other"/>'s: a text that changed changes its ink.</summary>
    public int Differences(Screenshot other, (int X0, int Y0, int X1, int Y1) r) =>
        Enumerable.Range(r.Y0, r.Y1 - r.Y0).Sum(y => Enumerable.Range(r.X0, r.X1 - r.X0).Count(x => !Near(At(x, y), other.At(x, y), 24)));

    public void Colour(int x, int y, string hex, string what, int tolerance = 6) =>
        Assert.True(Near(At(x, y), Hex(hex), tolerance), $"{what}: {At(x, y)} at ({x}, {y}), expected {hex}");

    /// <summary>Glyph pixels in a region of one background colour: those far from it.</summary>
    public int Ink((int X0, int Y0, int X1, int Y1) r, string background) => Count(r.X0, r.Y0, r.X1, r.Y1, c => !Near(c, Hex(background), 60));

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static (int R, int G, int B) Hex(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
}
