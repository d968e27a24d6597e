namespace scenelib.UI;

/// <summary>A graphic that rectangular masks above it clip (unless <see cref="Maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool Maskable { get; set; } = true;
}
