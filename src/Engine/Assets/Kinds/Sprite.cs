using System.Numerics;

namespace scenelib;

/// <summary>
/// A rectangle of a texture drawn as one image: its pixel rectangle (y up), pivot, nine-slice border
/// (left, bottom, right, top in pixels) and pixels per world unit.
/// </summary>
public sealed class Sprite : Object
{
    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivotPixels;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>Makes a sprite; <paramref name="pivot"/> is normalised (0..1 across the rectangle), as in sheet files.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"sprite rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture", nameof(rect));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "pixels per unit must be positive");
        return new Sprite(name ?? texture.Name, texture, rect, pivot * rect.Size, pixelsPerUnit, border);
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in the texture, y up from the bottom row.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The rectangle in texture coordinates (0..1, origin bottom left).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
