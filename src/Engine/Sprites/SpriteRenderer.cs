namespace scenelib;

/// <summary>
/// Draws a sprite in world space at its object's transform, the sprite's pivot on the object's origin, one world unit
/// per <see cref="scenelib.Sprite.PixelsPerUnit"/> sprite pixels. Drawn by <see cref="EffectsRenderer"/>, beneath the
/// particles, lines and trails.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;

    /// <summary>The sprite drawn; none (or a destroyed one) draws nothing.</summary>
    public Sprite? Sprite
    {
        get => _sprite == null ? null : _sprite;
        set => _sprite = value;
    }

    /// <summary>Multiplies the sprite's pixels, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite across the vertical line through its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite across the horizontal line through its pivot.</summary>
    public bool FlipY { get; set; }

    internal override void OnEnabledInHierarchyChanged(bool enabledNow)
    {
        base.OnEnabledInHierarchyChanged(enabledNow);
        var sprites = EffectRegistry.Current.Sprites;
        if (enabledNow) sprites.Add(this);
        else sprites.Remove(this);
    }
}
