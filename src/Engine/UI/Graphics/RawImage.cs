/*
 * Draws one texture as a single quad, with UvRect choosing the range of texture coordinates
 * stretched over the rectangle. Setters mark the graphic dirty, and OnPopulateMesh rebuilds the
 * quad from the current rectangle, UvRect and colour, whether or not a texture is set.
 */
using System.Numerics;

namespace scenelib.UI;

/// <summary>Draws a whole texture (or the part <see cref="UvRect"/> picks) over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture == null ? null : _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture2D? MainTexture => Texture;

    /// <summary>Sizes the rectangle to the texture's pixels times the shown part.</summary>
    public void SetNativeSize()
    {
        // Without a texture the size is left alone. A 256 by 128 texture with a UvRect 0.5 wide
        // and 1 high gives 128 by 128.
        var tex = Texture;
        if (tex == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(tex.Width * _uvRect.Width, tex.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        // Clearing first makes the four corners vertices 0 to 3, which the fixed triangle indices
        // below rely on.
        builder.Clear();
        var r = GetPixelAdjustedRect();
        var uv = _uvRect;
        Color32 c = Color;
        builder.AddVertex(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(uv.XMin, uv.YMin));
        builder.AddVertex(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(uv.XMin, uv.YMax));
        builder.AddVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uv.XMax, uv.YMax));
        builder.AddVertex(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(uv.XMax, uv.YMin));
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
    }
}
