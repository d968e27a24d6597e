using scenelib;
using scenelib.UI;

namespace Stagecraft.UIEffects;

/// <summary>
/// Colours the graphic on its object with a gradient (colour keys and alpha keys) across its mesh, horizontally or
/// vertically, overriding, adding to or multiplying the vertex colours. <see cref="Offset"/> (-1 to 1) shifts the
/// gradient along its axis by that share of the mesh's size.
/// </summary>
public sealed class GradientEffect : scenelib.UI.BaseMeshEffect
{
    private Gradient _gradient = new();
    private GradientDirection _direction = GradientDirection.Vertical;
    private GradientBlend _blend = GradientBlend.Multiply;
    private float _offset;

    public GradientDirection Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; Graphic?.SetVerticesDirty(); }
    }

    public GradientBlend Blend
    {
        get => _blend;
        set { if (_blend == value) return; _blend = value; Graphic?.SetVerticesDirty(); }
    }

    public float Offset
    {
        get => _offset;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f);
            if (_offset == v) return;
            _offset = v;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>The gradient; after changing its keys in place, call <see cref="Refresh"/>.</summary>
    public Gradient EffectGradient
    {
        get => _gradient;
        set { _gradient = value ?? throw new ArgumentNullException(nameof(value)); Refresh(); }
    }

    /// <summary>Two colour keys, <paramref name="atStart"/> at time 0 and <paramref name="atEnd"/> at 1; the alpha keys stay.</summary>
    public void SetColorKeys(Color atStart, Color atEnd)
    {
        _gradient.ColorKeys = [new GradientColorKey(atStart, 0f), new GradientColorKey(atEnd, 1f)];
        Refresh();
    }

    public void Refresh() => Graphic?.SetVerticesDirty();

    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive() || builder.VertexCount == 0) return;
        bool vertical = _direction == GradientDirection.Vertical;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < builder.VertexCount; i++)
        {
            var p = builder.ReadVertex(i).Position;
            float a = vertical ? p.Y : p.X;
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
        }
        float size = max - min;
        for (int i = 0; i < builder.VertexCount; i++)
        {
            var v = builder.ReadVertex(i);
            float a = vertical ? v.Position.Y : v.Position.X;
            float t = size <= 0f ? 0f : Math.Clamp((a - min) / size - _offset, 0f, 1f);
            v.Color = Mix(v.Color, _gradient.Evaluate(t));
            builder.WriteVertex(v, i);
        }
    }

    private Color32 Mix(Color32 vertex, Color g)
    {
        Color c = vertex;
        return _blend switch
        {
            GradientBlend.Override => g,
            GradientBlend.Add => new Color(c.R + g.R, c.G + g.G, c.B + g.B, c.A * g.A),
            _ => c * g,
        };
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        var copy = new Gradient { Mode = _gradient.Mode };
        copy.SetKeys(_gradient.ColorKeys, _gradient.AlphaKeys);
        _gradient = copy;
    }
}
