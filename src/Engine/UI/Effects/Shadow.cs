using System.Numerics;

namespace scenelib.UI;

/// <summary>Draws a copy of the mesh under it, moved by <see cref="EffectDistance"/> and painted in <see cref="EffectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    public const float MaxEffectDistance = 600;

    private static readonly List<UIVertex> SharedStream = new();

    private Color _effectColor = new(0, 0, 0, 0.5f);
    private Vector2 _effectDistance = new(1, -1);
    private bool _useGraphicAlpha = true;

    public Color EffectColor
    {
        get => _effectColor;
        set { if (_effectColor == value) return; _effectColor = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>Each component is kept within ±<see cref="MaxEffectDistance"/>.</summary>
    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set
        {
            var clamped = Vector2.Clamp(value, new Vector2(-MaxEffectDistance), new Vector2(MaxEffectDistance));
            if (_effectDistance == clamped) return;
            _effectDistance = clamped;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Multiply the effect colour's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => _useGraphicAlpha;
        set { if (_useGraphicAlpha == value) return; _useGraphicAlpha = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>
    /// Appends an unchanged copy of each vertex in [start, end) and turns the originals into the shifted, recoloured
    /// copy, so the copies draw first and the unshifted vertices last. The list's capacity is raised once.
    /// </summary>
    protected void ApplyShadowZeroAlloc(List<UIVertex> verts, Color32 color, int start, int end, float x, float y) =>
        ShadowCopy(verts, color, start, end, x, y, _useGraphicAlpha);

    /// <summary>
    /// The shadow copy of the block [start, end): see <see cref="ApplyShadowZeroAlloc"/>; with
    /// <paramref name="useGraphicAlpha"/> the copy's alpha is the colour's times the vertex's own.
    /// </summary>
    public static void ShadowCopy(List<UIVertex> verts, Color32 color, int start, int end, float x, float y, bool useGraphicAlpha)
    {
        int needed = verts.Count + end - start;
        if (verts.Capacity < needed) verts.Capacity = needed;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.Position += new Vector3(x, y, 0);
            var c = color;
            if (useGraphicAlpha) c.A = (byte)(c.A * verts[i].Color.A / 255);
            v.Color = c;
            verts[i] = v;
        }
    }

    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive()) return;
        var stream = SharedStream;
        builder.ReadTriangleStream(stream);
        ModifyStream(stream);
        builder.Clear();
        builder.AddTriangleStream(stream);
        stream.Clear();
    }

    /// <summary>Adds the effect's copies to a triangle stream.</summary>
    protected virtual void ModifyStream(List<UIVertex> stream) =>
        ApplyShadowZeroAlloc(stream, _effectColor, 0, stream.Count, _effectDistance.X, _effectDistance.Y);
}
