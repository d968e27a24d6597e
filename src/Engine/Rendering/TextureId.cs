namespace scenelib.Rendering;

/// <summary>A texture owned by a render device. Zero is the 1x1 white texture every device has.</summary>
public readonly record struct TextureId(int Value)
{
    public static TextureId White => new(0);
}
