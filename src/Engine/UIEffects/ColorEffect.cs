using scenelib;
using scenelib.UI;

namespace Stagecraft.UIEffects;

/// <summary>
/// Tints the graphic on its object: each vertex colour moves towards the effect colour by <see cref="ColorFactor"/>
/// (0 leaves it, 1 applies the effect fully), in the chosen <see cref="Mode"/>. Alpha is kept.
/// </summary>
public sealed class ColorEffect : BaseMeshEffect
{
    private Color _effectColor = Color.White;
    private float _colorFactor = 1f;
    private ColorEffectMode _mode = ColorEffectMode.Multiply;

    public Color EffectColor
    {
        get => _effectColor;
        set { if (_effectColor == value) return; _effectColor = value; Graphic?.SetVerticesDirty(); }
    }

    /// <summary>0 to 1.</summary>
    public float ColorFactor
    {
        get => _colorFactor;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_colorFactor == v) return;
            _colorFactor = v;
            Graphic?.SetVerticesDirty();
        }
    }

    public ColorEffectMode Mode
    {
        get => _mode;
        set { if (_mode == value) return; _mode = value; Graphic?.SetVerticesDirty(); }
    }

    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive()) return;
        for (int i = 0; i < builder.VertexCount; i++)
        {
            var v = builder.ReadVertex(i);
            v.Color = Apply(v.Color);
            builder.WriteVertex(v, i);
        }
    }

    /// <summary>One vertex colour with the effect applied.</summary>
    public Color32 Apply(Color32 vertex)
    {
        Color c = vertex;
        var e = _effectColor;
        float f = _colorFactor;
        Color target = _mode switch
        {
            ColorEffectMode.Multiply => new Color(c.R * e.R, c.G * e.G, c.B * e.B, c.A),
            ColorEffectMode.Fill => new Color(e.R, e.G, e.B, c.A),
            ColorEffectMode.Add => new Color(c.R + e.R, c.G + e.G, c.B + e.B, c.A),
            _ => new Color(c.R - e.R, c.G - e.G, c.B - e.B, c.A),
        };
        var mixed = Color.LerpUnclamped(c, target, f);
        mixed.A = c.A;
        return mixed;
    }
}
