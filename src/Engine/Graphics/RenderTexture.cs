namespace scenelib;

/// <summary>
/// A texture meant as a drawing target. The render devices cannot draw into textures yet, so this holds the
/// target's settings and whether it has been created.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is not positive");
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), depth, "depth bits are 0, 16, 24 or 32");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Depth { get; }

    public bool IsCreated { get; private set; }

    public bool Create()
    {
        IsCreated = IsAlive;
        return IsCreated;
    }

    public void Release() => IsCreated = false;

    protected internal override void OnDestroyed() => Release();
}
