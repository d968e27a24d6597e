using scenelib;
using scenelib.UI;

namespace Stagecraft.UIEffects;

/// <summary>
/// Tints the graphic on its object: each vertex colour moves towards the effect colour by <see cref="ColorFactor"/>
/// (0 leaves it, 1 applies the effect fully), in the chosen <see cref="Mode"/>. Alpha is kept.
/// </summary>
public sealed class ColorEffect : BaseMaterialEffect
{
    private Color _effectColor = Color.White;
    private float _colorFactor = 1f;
    private ColorEffectMode _mode = ColorEffectMode.Multiply;

    public Color EffectColor
    {
        get => _effectColor;
        set => Set(ref _effectColor, value);
    }

    /// <summary>0 to 1.</summary>
    public float ColorFactor
    {
        get => _colorFactor;
        set => Set(ref _colorFactor, Clamp01(value));
    }

    public ColorEffectMode Mode
    {
        get => _mode;
        set => Set(ref _mode, value);
    }

    protected override Color32 Recolor(in UIVertex vertex) => Apply(vertex.Color);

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
