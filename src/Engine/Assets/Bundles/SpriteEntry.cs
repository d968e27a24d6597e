namespace scenelib;

/// <summary>
/// One sprite of a sheet as files describe it: name, pixel rectangle [x, y, width, height] (y up), normalised pivot
/// [x, y], border [left, bottom, right, top] in pixels, and pixels per unit.
/// </summary>
public sealed class SpriteEntry
{
    public string Name { get; set; } = "";
    public float[] Rect { get; set; } = [];
    public float[] Pivot { get; set; } = [0.5f, 0.5f];
    public float[] Border { get; set; } = [0, 0, 0, 0];
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The first thing wrong with the entry for an image of the given size, or null.</summary>
    public string? Problem(int imageWidth, int imageHeight)
    {
        if (Name == null) return "a sprite has no name";
        if (!BundleNames.IsValidEntryName(Name)) return $"sprite name \"{Name}\" is not allowed";
        if (Rect == null || Pivot == null || Border == null || Rect.Length != 4 || Pivot.Length != 2 || Border.Length != 4) return $"sprite \"{Name}\" needs a rect of 4, a pivot of 2 and a border of 4 numbers";
        float x = Rect[0], y = Rect[1], w = Rect[2], h = Rect[3];
        if (!(w > 0 && h > 0 && x >= 0 && y >= 0 && x + w <= imageWidth && y + h <= imageHeight))
            return $"sprite \"{Name}\" rect [{x}, {y}, {w}, {h}] is not inside the {imageWidth}x{imageHeight} image";
        if (!(PixelsPerUnit > 0)) return $"sprite \"{Name}\" needs positive pixels per unit";
        foreach (var b in Border)
            if (!(b >= 0)) return $"sprite \"{Name}\" has a negative border";
        return null;
    }
}
