/*
 * Turns a sprite, a colour and slicing or fill options into mesh geometry, and reports a preferred
 * size to layout. Property setters skip unchanged values and otherwise mark the graphic dirty.
 * OnPopulateMesh then picks a shape by Type and hands the work to ImageMesh, which reads the
 * colour, fill options and PixelsPerUnit back from this object. Drawing and sizing both take the
 * sprite from ActiveSprite, so an override affects both.
 */
using System.Numerics;

namespace scenelib.UI;

/// <summary>Draws a sprite over its rectangle: simple, sliced, tiled or filled. Without a sprite it is a plain coloured quad.</summary>
public class Image : MaskableGraphic, ILayoutElement
{
    /// <summary>
    /// Upper limit on repeats of the centre cell; above it ImageMesh.Tiled stretches the slices
    /// instead. At four vertices a tile, 16384 tiles make 65536 vertices.
    /// </summary>
    private const int MaxTiles = 16384;

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1;

    public Sprite? Sprite
    {
        get => _sprite == null ? null : _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (button states use it).</summary>
    public Sprite? OverrideSprite
    {
        // Reads back the sprite in effect, so with no override set this returns Sprite rather than
        // null.
        get => ActiveSprite;
        set { if (ReferenceEquals(_overrideSprite, value)) return; _overrideSprite = value; SetAllDirty(); }
    }

    private Sprite? ActiveSprite => _overrideSprite != null ? _overrideSprite : Sprite;

    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; SetVerticesDirty(); }
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); }
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); }
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        // Origin numbers stand for different sides or corners in each method, so the origin goes
        // back to 0 here. Set FillMethod before FillOrigin, or the chosen origin is lost.
        set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); }
    }

    public float FillAmount
    {
        get => _fillAmount;
        set { var v = Math.Clamp(value, 0f, 1f); if (_fillAmount == v) return; _fillAmount = v; SetVerticesDirty(); }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); }
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        // Any integer is stored. Horizontal and vertical fills treat 1 as the far side and
        // everything else as the near one; radial fills use the low two bits, so 5 acts as 1.
        set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); }
    }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // PixelsPerUnit serves as a divisor, so the floor of 0.01 keeps this factor from making it
        // zero or negative.
        set { var v = Math.Max(0.01f, value); if (_pixelsPerUnitMultiplier == v) return; _pixelsPerUnitMultiplier = v; SetVerticesDirty(); }
    }

    public override Texture2D? MainTexture => ActiveSprite?.Texture is { } t && t != null ? t : null;

    /// <summary>Sprite pixels per layout unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var sprite = ActiveSprite;
            float reference = Canvas is { } c ? c.ReferencePixelsPerUnit : 100;
            // A sprite of 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels cover 32 layout units.
            return (sprite == null ? 100 : sprite.PixelsPerUnit) / reference * _pixelsPerUnitMultiplier;
        }
    }

    public bool HasBorder => ActiveSprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixels at <see cref="PixelsPerUnit"/>.</summary>
    public void SetNativeSize()
    {
        var sprite = ActiveSprite;
        if (sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size / PixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        var sprite = ActiveSprite;
        if (sprite == null) { base.OnPopulateMesh(builder); return; }
        switch (_type)
        {
            // A sliced image without borders falls to the default case and is drawn like a simple
            // one, PreserveAspect included. Bordered sliced images and tiled ones take the whole
            // rectangle and ignore PreserveAspect.
            case ImageType.Sliced when HasBorder: ImageMesh.Sliced(builder, this, sprite, GetPixelAdjustedRect()); break;
            case ImageType.Tiled: ImageMesh.Tiled(builder, this, sprite, GetPixelAdjustedRect(), MaxTiles); break;
            case ImageType.Filled: ImageMesh.Filled(builder, this, sprite, DrawingRect(sprite)); break;
            default: ImageMesh.Quad(builder, DrawingRect(sprite), sprite.UvRect, Color); break;
        }
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float MinHeight => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    /// <summary>The sprite's size in layout units; for sliced and tiled images only its borders.</summary>
    public virtual float PreferredWidth => PreferredSize(0);
    public virtual float PreferredHeight => PreferredSize(1);

    private float PreferredSize(int axis)
    {
        var sprite = ActiveSprite;
        if (sprite == null) return 0;
        var b = sprite.Border;
        float pixels = _type is ImageType.Sliced or ImageType.Tiled
            ? (axis == 0 ? b.X + b.Z : b.Y + b.W)
            : (axis == 0 ? sprite.Rect.Width : sprite.Rect.Height);
        return pixels / PixelsPerUnit;
    }

    /// <summary>The rectangle, shrunk to the sprite's aspect around the pivot when asked.</summary>
    private Rect DrawingRect(Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        if (!_preserveAspect || sprite.Rect.Height <= 0 || r.Height <= 0) return r;
        float spriteRatio = sprite.Rect.Width / sprite.Rect.Height, rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            // The sprite is relatively wider, so the width stays and the height is cut. A 200 by
            // 100 sprite in a 100 by 100 rectangle gets h = 50, and a pivot Y of 0.5 leaves 25
            // units below it.
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }
}
