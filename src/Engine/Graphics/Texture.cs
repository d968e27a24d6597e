namespace scenelib;

/// <summary>An image of some kind with a pixel size and sampling settings.</summary>
public abstract class Texture : Object
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
}
